using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.Services;

/// <summary>One house ad: a picture (RGBA rows from the top), a title and the page it links to.</summary>
public sealed record HouseAdCreative(string Id, string Title, string Link, int Width, int Height, Color32[] Pixels);

/// <summary>Where a house-ad network gets its creatives; it may be slow or fail, so it is asked off the main thread.</summary>
public interface IHouseAdCreativeSource
{
    Task<IReadOnlyList<HouseAdCreative>> GetAsync(CancellationToken cancel);
}
