using Brickwild.Blocks;
using Brickwild.Platform;

namespace Brickwild.World;

// The banner texts of the open world, read when the engine starts and written with every world save.
public sealed partial class Engine
{
    public const string BannerInfoFile = "BannerInfo.qub";

    public BannerInfo m_BannerInfo = new();

    // A damaged record that could not be copied aside is not overwritten, so it is never lost.
    bool _keepDamagedBannerFile;

    public void LoadBannerInfo()
    {
        m_BannerInfo = new BannerInfo();
        _keepDamagedBannerFile = false;
        string path = WorldFiles.WorldPath + BannerInfoFile;
        string text = WorldFiles.ReadFile(path);
        try
        {
            m_BannerInfo = BannerInfo.FromJson(text);
        }
        catch (System.Text.Json.JsonException e)
        {
            string aside = path + ".damaged-" + Clock.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            Log.Warning($"{BannerInfoFile} is damaged ({e.Message}); the world opens without banner texts and the file is kept as {aside}.");
            try
            {
                File.Copy(path, aside, overwrite: true);
            }
            catch (Exception copy) when (copy is IOException or UnauthorizedAccessException)
            {
                Log.Error($"Could not keep the damaged {BannerInfoFile} aside ({copy.Message}); it will not be overwritten.");
                _keepDamagedBannerFile = true;
            }
        }
    }

    public void SaveBannerInfo()
    {
        if (_keepDamagedBannerFile)
        {
            Log.Warning($"{BannerInfoFile} is left as it was: the damaged file could not be kept aside.");
            return;
        }
        if (!CreateWorldFolder()) return;
        WorldFiles.WriteFile(WorldFiles.WorldPath + BannerInfoFile, m_BannerInfo.ToJson());
    }
}
