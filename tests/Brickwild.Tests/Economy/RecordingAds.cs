using Brickwild.Ads;

namespace Brickwild.Tests.Economy;

/// <summary>The ad policy as the shop sees it: what was asked of it, and whether a video is ready.</summary>
sealed class RecordingAds : AdsManager
{
    public readonly List<object> Asked = new();
    public bool VideoReady;
    public bool InterstitialLoaded { get; set; }

    public override bool IsRewardedAdReady() => VideoReady;
    public override void ShowRewardVideo(ERewardedVideoAdsZone zone) => Asked.Add(zone);
    public override void CheckInterstitialProbabilityAndShow(EInterstitialAdsZone AdZone) => Asked.Add(AdZone);
    public override bool CanShowRewardedInterstitial() => InterstitialLoaded;
    public override void ShowRewardedInterstitialAd(ERewardedinterstitialAdsZone zone) => Asked.Add(zone);
}
