using Brickwild.Ads;
using Brickwild.Platform;
using Brickwild.Platform.Storage;
using Brickwild.Platform.UI;
using Brickwild.Shell;

namespace Brickwild.Economy;

/// <summary>What the reward screens (daily streak, free gift, wheel, chest game) share: paying, videos, the player, their labels.</summary>
public static class Rewards
{
    /// <summary>
    /// Adds coins with the purchase effect. Without a shop in the scene the stored balance is credited and
    /// written at once, so a reward taken in a scene without the shop is not lost.
    /// </summary>
    public static void PayCoins(int coins)
    {
        if (coins <= 0) return;
        if (ShopController.m_Instance is { } shop)
        {
            shop.UpdateCoins(coins, true);
            return;
        }
        int balance = Prefs.HasKey(Global.Keys.Coins) ? Prefs.GetInt(Global.Keys.Coins) : ShopController.StartCoins;
        Prefs.SetInt(Global.Keys.Coins, ShopController.Add(balance, coins));
        Save();
    }

    /// <summary>Writes the store at the end of the frame (through the shop) or now, so a claim survives a kill.</summary>
    public static void Save()
    {
        if (ShopController.m_Instance != null) ShopController.RequestFlush();
        else if (!Prefs.Save()) Log.Error("Rewards: the preferences file could not be written");
    }

    public static bool IsVideoReady => AdsManager.instance?.IsRewardedAdReady() ?? false;

    /// <summary>True in the game world, where panels stop the player and hand it back.</summary>
    public static bool InGame => Global.uiController != null;

    public static void StopPlayer() => Global.uiController?.DisablePlayerMovement();

    public static void FreePlayer() => Global.uiController?.EnablePlayerMovement();

    public static void SetText(SceneObject? root, string path, string value)
    {
        var label = root?.Find(path)?.GetComponent<Text>();
        if (label != null) label.Value = value;
    }

    public static void Show(SceneObject? root, string path, bool show) => root?.Find(path)?.SetActive(show);

    /// <summary>A double button: blinking with three times the reward while a video is ready, hidden otherwise.</summary>
    public static void SetUpDoubleButton(SceneObject? button, int reward)
    {
        if (button == null) return;
        bool ready = IsVideoReady;
        button.SetActive(ready);
        if (!ready) return;
        if (button.GetComponent<Button>() is { } b) b.Interactable = true;
        button.GetComponent<ButtonBlink>()?.Play(ButtonBlink.Blink);
        SetText(button, "Text_Reward", (3 * reward).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>An entry button that counts down: not interactable, quiet, its label swapped for the timer.</summary>
    public static void ShowWaiting(Button? button, string timer)
    {
        if (button == null) return;
        if (button.Interactable)
        {
            button.Interactable = false;
            button.GetComponent<ButtonBlink>()?.Play(ButtonBlink.Idle);
            Show(button.SceneObject, "Text", false);
        }
        SetText(button.SceneObject, "Timer", timer);
        button.GetComponent<FeatureButton>()?.Refresh();
    }

    /// <summary>An entry button whose reward is ready: interactable, blinking, its label back.</summary>
    public static void ShowReady(Button? button)
    {
        if (button == null) return;
        button.Interactable = true;
        button.GetComponent<ButtonBlink>()?.Play(ButtonBlink.Blink);
        SetText(button.SceneObject, "Timer", "");
        Show(button.SceneObject, "Text", true);
        // The scene's entry button greys its label by what its owner says now.
        button.GetComponent<FeatureButton>()?.Refresh();
    }
}
