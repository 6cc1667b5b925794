/*
 * Shows the held block's model, the count beside it and the hand animation. SetCurrentBlock hides
 * the old model and finds the new one by group and name, or has m_CreateInventoryModel build it.
 * The count is kept only as the label's text: SetCurrentBlockCount writes it and
 * GetCurrentBlockCount parses it back, with -1 meaning unlimited on both sides.
 */
using System.Globalization;
using System.Numerics;
using Brickwild.Ambience;
using Brickwild.Blocks;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Shell;
using Brickwild.World;

namespace Brickwild.Player;

// The held-block display, its count and the hand actions.
public partial class PlayerController
{
    public const string Infinity = "∞";
    /// <summary>
    /// CurrentBlockEvent indexes this array, so the order is part of its meaning: 1 plays AddBlock,
    /// 2 RemoveBlock.
    /// </summary>
    static readonly string[] HandStates = ["FPS_Idle", "AddBlock", "RemoveBlock", "Attack"];

    public SceneObject? currentInventoryObject;
    public int m_CurrentInvID = -1;
    public TextLabel3D? m_TextInvCount;
    /// <summary>Outline drawn behind the count; rebuilt when the count changes.</summary>
    public TextLabel3D? m_Outline;
    /// <summary>The count's eight-way outline; follows each change of the count.</summary>
    public TextOutline? m_TextOutline;
    public Color m_InfColor = Color.White;
    public Color m_NoMoreBlocksColor = new(1, 0.25f, 0.25f);
    public int m_CurrentBlockEvent;

    /// <summary>Makes the held-block model for an id that has none yet ("Block_" / "Char_" + id under its group).</summary>
    public Func<int, bool, SceneObject?>? m_CreateInventoryModel;

    public int CurrentBlockEvent
    {
        get => m_CurrentBlockEvent;
        set
        {
            m_CurrentBlockEvent = value;
            // The unsigned cast turns a negative number into a huge one, so -1 fails the test just
            // as 4 does: the value is stored but no animation plays.
            if ((uint)value < HandStates.Length) firstPerson.animator?.Play(HandStates[value], 1);
        }
    }

    public void SetCurrentBlock(int id)
    {
        currentInventoryObject?.SetActive(false);
        m_CurrentInvID = id;
        if (m_BlockInventory == null) return;
        bool character = IsCharacter(id);
        string group = character ? "Characters" : "Blocks";
        string name = (character ? "Char_" : "Block_") + id.ToString(CultureInfo.InvariantCulture);
        // Id 12 is looked up as "Blocks/Block_12", or as "Characters/Char_12" if its voxel carries
        // character events.
        var model = m_BlockInventory.Find(group + "/" + name);
        if (model == null && m_CreateInventoryModel != null)
        {
            model = m_CreateInventoryModel(id, character);
            if (model != null)
            {
                // The new model gets the name and parent that the lookup above uses, so the next
                // call for this id finds it instead of building another.
                var parent = m_BlockInventory.Find(group) ?? new SceneObject(group, m_BlockInventory.Transform);
                model.Name = name;
                model.Transform.SetParent(parent.Transform, false);
            }
        }
        // May be null when no model exists; then nothing is shown and the next call has nothing to
        // hide.
        currentInventoryObject = model;
        model?.SetActive(true);
    }

    /// <summary>
    /// The range test must come first: the cast to ushort would wrap an id of -1 to 65535.
    /// </summary>
    static bool IsCharacter(int id) =>
        (uint)id < (uint)Engine.Blocks.Length && Engine.GetVoxelObject((ushort)id).GetComponent<VoxelCharacterEvents>() != null;

    public void SetCurrentBlockCount(int count)
    {
        if (m_TextInvCount == null) return;
        if (count == -1)
        {
            // GetCurrentBlockCount compares with this exact text, so a different sign here would
            // read back as 0 and refuse placing.
            m_TextInvCount.Text = Infinity;
            m_TextInvCount.Color = m_InfColor;
            m_TextInvCount.Transform.LocalScale = new Vector3(0.1f);
        }
        else
        {
            m_TextInvCount.Text = count.ToString(CultureInfo.InvariantCulture);
            m_TextInvCount.Color = count != 0 ? m_InfColor : m_NoMoreBlocksColor;
            m_TextInvCount.Transform.LocalScale = new Vector3(0.05f);
        }
        // Runs last because the outline copies the text and scale set above.
        RefreshOutline();
    }

    void RefreshOutline()
    {
        m_TextOutline?.UpdateOutline();
        if (m_Outline == null || m_TextInvCount == null) return;
        m_Outline.Text = m_TextInvCount.Text;
        m_Outline.Transform.LocalScale = m_TextInvCount.Transform.LocalScale;
    }

    /// <summary>-1 for unlimited; 0 (placing refused) when the text is no number.</summary>
    public int GetCurrentBlockCount()
    {
        // Without a count display every block is unlimited.
        if (m_TextInvCount == null) return -1;
        string text = m_TextInvCount.Text;
        if (text == Infinity) return -1;
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
