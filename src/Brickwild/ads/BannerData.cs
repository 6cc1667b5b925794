namespace Brickwild.Ads;

/// <summary>The promoted games as the banner folder lists them; the index is the game index.</summary>
public sealed class BannerData
{
    public List<BannerGameInfo> MyData { get; set; } = new();
}

/// <summary>One promoted game: how many pictures it has and the page a tap opens.</summary>
public sealed class BannerGameInfo
{
    public int bannerCount { get; set; }
    public string link { get; set; } = "";
}
