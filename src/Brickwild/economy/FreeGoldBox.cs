using System.Globalization;
using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.UI;

namespace Brickwild.Economy;

/// <summary>
/// The box a watched video opens: the coins won, and a button offering three times as much for one more video,
/// shown only while a video is ready. The shop's box and the timed ad's box differ only in their button's path.
/// </summary>
public static class FreeGoldBox
{
    /// <summary>Opens the box; false when there is none to open.</summary>
    public static bool Open(SceneObject? box, string doubleButtonPath, int freeGold)
    {
        if (box == null || box.Transform.ChildCount == 0) return false;
        box.SetActive(true);
        var window = box.Transform.GetChild(0).SceneObject;
        SetLabel(window.Find("WonText"), freeGold);
        var twice = window.Find(doubleButtonPath);
        if (twice == null) return true;
        if (AdsManager.instance is { } ads && ads.IsRewardedAdReady())
        {
            twice.SetActive(true);
            if (twice.GetComponent<Button>() is { } button) button.Interactable = true;
            twice.GetComponent<Animator>()?.Play("Blink");
            SetLabel(twice.Find("Text_Reward"), Times(3, freeGold));
        }
        else twice.SetActive(false);
        return true;
    }

    /// <summary>A reward of <paramref name="multiplier"/> times the coins, kept within what a balance holds.</summary>
    public static int Times(int multiplier, int coins) => (int)Math.Clamp((long)multiplier * coins, 0, int.MaxValue);

    static void SetLabel(SceneObject? label, int value)
    {
        if (label?.GetComponent<Text>() is { } text) text.Value = value.ToString(CultureInfo.InvariantCulture);
    }
}
