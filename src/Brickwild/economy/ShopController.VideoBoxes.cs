using Brickwild.Ads;
using Brickwild.Platform;

namespace Brickwild.Economy;

// The boxes a rewarded video shows; a scene may set its own, otherwise the ad manager's are used.
public sealed partial class ShopController
{
    public SceneObject? m_MsgBox_VideoLoading, m_MsgBox_VideoFailed;

    public void ShowVideoLoading(bool show)
    {
        m_MsgBox_VideoLoading ??= AdsManager.instance?.OwnVideoLoadingBox;
        m_MsgBox_VideoLoading?.SetActive(show);
    }

    public void ShowVideoFailed()
    {
        m_MsgBox_VideoFailed ??= AdsManager.instance?.OwnVideoFailedBox;
        m_MsgBox_VideoFailed?.SetActive(true);
    }
}
