using Brickwild.Platform;
using Brickwild.Platform.Storage;

namespace Brickwild.Shell;

// Videos watched toward the ad pause: kept on disk at once, as they are the player's earnings.
public static partial class Global
{
    public static int GetVideoCount()
    {
        m_VideoCountForAds = Math.Max(0, ReadInt(m_VideosForAdsString, 0));
        return m_VideoCountForAds;
    }

    public static void SetVideoCount(int count)
    {
        m_VideoCountForAds = Math.Max(0, count);
        Prefs.SetInt(m_VideosForAdsString, m_VideoCountForAds);
        if (!Prefs.Save()) Log.Error("The watched-video count could not be written to the preferences file");
    }
}
