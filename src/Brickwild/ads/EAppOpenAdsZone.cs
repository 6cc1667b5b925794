/*
 * Names the app-open ad zones, numbered 0 to 3 explicitly.
 */
namespace Brickwild.Ads;

public enum EAppOpenAdsZone { A_FromBackground = 0, A_LevelChange = 1, A_PostRewardVideo = 2, A_UNDEFINED = 3 }
