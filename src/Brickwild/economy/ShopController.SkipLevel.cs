using System.Numerics;
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.UI;

namespace Brickwild.Economy;

// The shop's own way into the season's level-skip offer: the same videos, the same lock.
public sealed partial class ShopController
{
    public void OnClickSkipLevel()
    {
        if (!SkipSeasonLevelesWithVideosManager.IsCollecting)
        {
            m_SoundController?.PlaySound(0);
            return;
        }
        AdsManager.instance?.ShowRewardVideo(ERewardedVideoAdsZone.RV_IAP_SkipSeasonLevel);
    }

    /// <summary>Puts the skip-level button on a shop page; it is usable only while the season's videos count toward a level.</summary>
    public SceneObject AddSkipLevelButton(Transform page, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = UIFactory.Button("Btn_SkipLevel", page, "", new Platform.Rendering.Color(0.35f, 0.85f, 0.95f), 20).Place(anchor, position, size);
        var button = o.GetComponent<Button>()!;
        button.OnClick.AddListener(OnClickSkipLevel);
        o.AddComponent<SkipLevelButtonState>();
        return o;
    }
}

/// <summary>Keeps a skip-level button's face and caption in step with the offer: counting, paused with its time left, or at the last level.</summary>
public sealed class SkipLevelButtonState : Component
{
    protected override void OnUpdate()
    {
        var button = GetComponent<Button>();
        var label = SceneObject.Find("Text")?.GetComponent<Text>();
        bool collecting = SkipSeasonLevelesWithVideosManager.IsCollecting;
        if (button != null) button.Interactable = collecting;
        if (label != null) label.Value = SkipSeasonLevelesWithVideosManager.OfferCaption();
    }
}
