/*
 * Shows amounts just credited and shortage hints, each hidden again by a delayed call after
 * PopupSeconds. UpdateCoins and UpdateGems open the amount pop-ups, while a purchase the balance
 * cannot cover goes through the not-enough methods, which also bring the player to the shop page.
 * Coins and gems have separate objects and timers, so one does not cut the other short.
 */
using System.Globalization;
using Brickwild.Platform;
using Brickwild.Platform.Animation;
using Brickwild.Platform.UI;

namespace Brickwild.Economy;

// The short pop-ups of amounts just added, and the "not enough" hints.
public sealed partial class ShopController
{
    /// <summary>Pop-ups of the amount just added; each has a child text "Text_Count".</summary>
    public SceneObject? m_CoinsInfo, m_GemsInfo;
    /// <summary>Hints with an animation state "Hint".</summary>
    public SceneObject? m_HintNotEnoughCoins, m_HintNotEnoughGems;

    public const float PopupSeconds = 2f;

    public void ShowCoinsInfo(int count)
    {
        ShowInfo(m_CoinsInfo, count);
        // Drops the hide still pending from an earlier credit: with credits at 0 and 1.5 seconds
        // the pop-up closes at 3.5, not at 2.
        CancelInvoke(nameof(HideCoinsInfo));
        Invoke(nameof(HideCoinsInfo), PopupSeconds);
    }

    public void ShowGemsInfo(int count)
    {
        ShowInfo(m_GemsInfo, count);
        CancelInvoke(nameof(HideGemsInfo));
        Invoke(nameof(HideGemsInfo), PopupSeconds);
    }

    public void HideCoinsInfo() => m_CoinsInfo?.SetActive(false);
    public void HideGemsInfo() => m_GemsInfo?.SetActive(false);

    /// <summary>
    /// The count is the amount asked for, not the change in balance, which Add may clamp.
    /// </summary>
    static void ShowInfo(SceneObject? info, int count)
    {
        if (info == null) return;
        // Shown again from the start, so a second credit is seen as one.
        if (info.ActiveSelf) info.SetActive(false);
        info.SetActive(true);
        SetLabel(info.Find("Text_Count"), count.ToString(CultureInfo.InvariantCulture));
        info.GetComponent<Animator>()?.Play("Show", 0, 0);
    }

    public void OnNotEnoughCoins()
    {
        ShowHintNotEnoughCoins();
        // EnableShop opens the menu too, and closes the season screen if it is shown.
        EnableShop(true);
    }

    public void OnNotEnoughGems()
    {
        ShowHintNotEnoughGems();
        EnableMenu(true);
        EnableShop(true);
    }

    public void ShowHintNotEnoughCoins()
    {
        CancelInvoke(nameof(DisableHintNotEnoughCoins));
        ShowHint(m_HintNotEnoughCoins);
        Invoke(nameof(DisableHintNotEnoughCoins), PopupSeconds);
    }

    public void ShowHintNotEnoughGems()
    {
        CancelInvoke(nameof(DisableHintNotEnoughGems));
        ShowHint(m_HintNotEnoughGems);
        Invoke(nameof(DisableHintNotEnoughGems), PopupSeconds);
    }

    public void DisableHintNotEnoughCoins() => m_HintNotEnoughCoins?.SetActive(false);
    public void DisableHintNotEnoughGems() => m_HintNotEnoughGems?.SetActive(false);

    static void ShowHint(SceneObject? hint)
    {
        if (hint == null) return;
        hint.SetActive(true);
        hint.GetComponent<Animator>()?.Play("Hint", 0, 0);
    }

    /// <summary>
    /// A missing object, or one without a Text, is skipped, so a scene may leave labels out.
    /// </summary>
    static void SetLabel(SceneObject? label, string text)
    {
        if (label?.GetComponent<Text>() is { } t) t.Value = text;
    }

    static void SetLabel(SceneObject? label, int value) => SetLabel(label, value.ToString(CultureInfo.InvariantCulture));
}
