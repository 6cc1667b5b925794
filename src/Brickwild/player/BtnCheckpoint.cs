using Brickwild.Platform;
using Brickwild.Platform.UI;

namespace Brickwild.Player;

/// <summary>One slot button of the checkpoint panel: its slot, its state and the look of that state.</summary>
public sealed class BtnCheckpoint : Component
{
    public enum Condition { Locked = 0, Purchaseable = 1, Unlocked = 2, Saved = 3 }

    public int m_ID = -1;
    public Condition m_Condition;
    /// <summary>One object per condition, in value order; the one of the current condition is shown.</summary>
    public List<SceneObject> m_ConditionInfos = new();
    public Button? m_BtnType;
    public Text? m_TextPrice;

    public void SetID(int id) => m_ID = id;

    public void SetCondition(Condition value)
    {
        m_Condition = value;
        for (int i = 0; i < m_ConditionInfos.Count; i++) m_ConditionInfos[i].SetActive(i == (int)value);
        if (m_BtnType != null) m_BtnType.Interactable = value != Condition.Locked;
    }

    public void OnClickCheckPoint()
    {
        if (m_ID < 0)
        {
            Log.Warning("Checkpoint hasn't ID!");
            return;
        }
        SavePointController.m_Instance?.OnSlotClicked(this);
    }
}
