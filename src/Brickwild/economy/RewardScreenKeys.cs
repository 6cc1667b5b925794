using Brickwild.Platform;
using Brickwild.Platform.Input;
using Brickwild.Platform.UI;

namespace Brickwild.Economy;

/// <summary>
/// Keys for the reward screens: Enter takes, claims or spins on the screen on top, 1-9 open the chests, and Escape
/// closes it (in the game world the HUD's Escape comes here first, see <see cref="CloseTop"/>).
/// </summary>
public sealed class RewardScreenKeys : Component
{
    public DailyQuests? m_Daily;
    public FortuneWheelManager? m_Wheel;
    public ChestGameManager? m_Chest;

    static RewardScreenKeys? s_current;

    protected override void OnCreated() => s_current = this;

    protected override void OnDestroyed()
    {
        if (s_current == this) s_current = null;
    }

    internal static void ResetToStartValues() => s_current = null;

    /// <summary>True while any reward screen is shown over the scene.</summary>
    public static bool IsAnyOpen => s_current?.Top() != null;

    /// <summary>Closes the reward screen on top as its close button would; false when none is shown.</summary>
    public static bool CloseTop() => s_current?.Close() ?? false;

    SceneObject? Top()
    {
        foreach (var o in new[]
                 {
                     m_Daily?.m_DailyGiftClaimPanel, m_Daily?.m_FreeGiftPanel, m_Wheel?.m_PanelWOF,
                     m_Chest?.m_ChestGameWindowPanel, m_Daily?.m_PanelDailyGifts,
                 })
            if (o is { ActiveInHierarchy: true }) return o;
        return null;
    }

    bool Close()
    {
        var top = Top();
        if (top == null) return false;
        if (top == m_Daily?.m_DailyGiftClaimPanel) m_Daily.ClaimDailyReward(1);
        // The gift's wait has begun: closing the box takes it.
        else if (top == m_Daily?.m_FreeGiftPanel) m_Daily.GetFreeGiftRerawd(1);
        else if (top == m_Wheel?.m_PanelWOF)
        {
            if (!m_Wheel.m_IsStarted) m_Wheel.CloseWOF();
        }
        else if (top == m_Chest?.m_ChestGameWindowPanel) m_Chest.CloseChestGamePanel();
        else m_Daily?.CloseDailyQuest();
        return true;
    }

    protected override void OnUpdate()
    {
        var top = Top();
        if (top == null || UISystem.IsTextInputFocused) return;
        // The HUD reads Escape itself and hands it over.
        if (Input.GetKeyDown(Key.Escape) && Shell.Global.uiController == null)
        {
            Close();
            return;
        }
        if (Input.GetKeyDown(Key.Return)) Primary(top);
        if (top == m_Chest?.m_ChestGameWindowPanel)
        {
            var chests = m_Chest.ChestButtons().ToList();
            for (int i = 0; i < Math.Min(9, chests.Count); i++)
                if (Input.GetKeyDown(Key.Alpha1 + i)) m_Chest.OpenChest(chests[i]);
        }
    }

    void Primary(SceneObject top)
    {
        if (top == m_Daily?.m_DailyGiftClaimPanel) m_Daily.ClaimDailyReward(1);
        else if (top == m_Daily?.m_FreeGiftPanel) m_Daily.GetFreeGiftRerawd(1);
        else if (top == m_Wheel?.m_PanelWOF && m_Wheel.m_BtnSpin is { IsActiveAndEnabled: true, Interactable: true }) m_Wheel.TurnWheel();
        else if (top == m_Chest?.m_ChestGameWindowPanel && m_Chest.IsResultShown && m_Chest.m_ClaimRewardsPanel is { ActiveSelf: true }) m_Chest.OnClaimRewardClicked();
    }
}
