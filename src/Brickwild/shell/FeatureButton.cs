using Brickwild.Economy;
using Brickwild.Platform;
using Brickwild.Platform.UI;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Shell;

/// <summary>The parts of the game that the HUD's and the menu's entry buttons open.</summary>
public enum GameFeature { Shop, Season, DailyGifts, FreeGift, Wheel, PauseAds, Achievements, Leaderboard, ChestGame }

/// <summary>
/// Keeps an entry button usable only while the part it opens is there: it asks that part's owner each time the
/// button is shown, so a part that arrives later (or only in some scenes) lights its button up by itself.
/// </summary>
public sealed class FeatureButton : Component
{
    public GameFeature m_Feature;
    public Color m_DisabledTextColor = new(0.45f, 0.45f, 0.45f);
    Color? _enabledTextColor;

    public static bool IsAvailable(GameFeature feature) => feature switch
    {
        GameFeature.Shop or GameFeature.PauseAds => ShopController.m_Instance != null,
        GameFeature.Season => SeasonGiftsController.Instance != null,
        GameFeature.DailyGifts => DailyQuests.m_Instance != null,
        // These two count down on their buttons: usable only when there is something to take.
        GameFeature.FreeGift => DailyQuests.m_Instance?.IsFreeGiftReady == true,
        GameFeature.ChestGame => ChestGameManager.m_Instance?.IsReady == true,
        GameFeature.Wheel => DailyQuests.m_Instance?.m_WheelOfFortune != null,
        GameFeature.Achievements or GameFeature.Leaderboard => GameServicesController.instance != null,
        _ => false,
    };

    protected override void OnEnabled() => Refresh();

    // The owners of this scene may be made after the button.
    protected override void OnFirstFrame() => Refresh();

    public void Refresh()
    {
        bool available = IsAvailable(m_Feature);
        var button = GetComponent<Button>();
        if (button != null) button.Interactable = available;
        var label = GetComponentInChildren<Text>(includeInactive: true);
        if (label == null) return;
        _enabledTextColor ??= label.Color;
        label.Color = available ? _enabledTextColor.Value : m_DisabledTextColor;
    }
}
