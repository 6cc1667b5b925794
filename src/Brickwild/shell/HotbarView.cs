/*
 * Shows the hotbar on screen and keeps it in step with the stored bar. Build lays out the frames
 * and icons and adds the view; on creation the view loads the bar for the current world, publishes
 * it as Hotbar.Current and subscribes Show to its Changed event. Show repaints the slots from the
 * bar, and OnUpdate calls it again until the block table has entries. Destroying the view ends the
 * subscription.
 */
using System.Numerics;
using Brickwild.Platform;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;
using Brickwild.Player;
using Color = Brickwild.Platform.Rendering.Color;

namespace Brickwild.Shell;

/// <summary>Draws the hotbar's nine slots, the current one framed, and opens the world's hotbar.</summary>
public sealed class HotbarView : Component
{
    /// <summary>
    /// Build fills both arrays by slot index; Show skips an entry that is still null.
    /// </summary>
    public Image?[] m_Icons = new Image?[Hotbar.SlotCount];
    public Image?[] m_Frames = new Image?[Hotbar.SlotCount];
    public Color m_Frame = new(0, 0, 0, 0.45f), m_SelectedFrame = new(0.98f, 0.78f, 0.2f, 0.95f);
    Hotbar? _bar;

    public Hotbar? Bar => _bar;

    protected override void OnCreated()
    {
        _bar = Hotbar.Load(Global.WorldName);
        Hotbar.Current = _bar;
        _bar.Changed += Show;
    }

    protected override void OnFirstFrame()
    {
        // The stored current slot wins over the catalogue's default choice made while the scene was built.
        if (_bar != null) Inventory.SetHeldBlock(_bar.HeldBlock);
        Show();
    }

    protected override void OnDestroyed()
    {
        // Clears the shared bar only while it is still this view's, so a bar that another view has
        // published since stays in place.
        if (Hotbar.Current == _bar) Hotbar.Current = null;
        if (_bar != null) _bar.Changed -= Show;
    }

    bool _iconsShown;

    // The catalogue's icons are drawn once its table is read, which may be after this view's first frame.
    protected override void OnUpdate()
    {
        if (!_iconsShown && BlockLoader.m_Instance is { m_BlockProps.Count: > 0 }) Show();
    }

    void Show()
    {
        if (_bar == null) return;
        // Set anew on each repaint: with a missing or empty table it is false, and OnUpdate calls
        // Show again.
        _iconsShown = BlockLoader.m_Instance is { m_BlockProps.Count: > 0 };
        for (int i = 0; i < Hotbar.SlotCount; i++)
        {
            if (m_Frames[i] is { } frame) frame.Color = i == _bar.Selected ? m_SelectedFrame : m_Frame;
            if (m_Icons[i] is not { } icon) continue;
            ushort id = _bar.Slots[i];
            // Id 0 marks an empty slot: no icon is asked for and the image is hidden. A filled
            // slot is hidden too while its image has no sprite.
            if (id != 0) BlockLoader.m_Instance?.GetBlockIcon(icon, id);
            icon.SceneObject.SetActive(id != 0 && icon.Sprite != null);
        }
    }

    /// <summary>The bar along the bottom middle of <paramref name="parent"/>.</summary>
    public static HotbarView Build(Transform parent, Color labelColor)
    {
        const float cell = 58, gap = 6;
        // There is one gap fewer than there are slots: nine slots give 9 * 58 + 8 * 6 = 570.
        float width = Hotbar.SlotCount * cell + (Hotbar.SlotCount - 1) * gap;
        var root = UIFactory.Element("Hotbar", parent).Place(new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(width, cell));
        var view = root.AddComponent<HotbarView>();
        for (int i = 0; i < Hotbar.SlotCount; i++)
        {
            // The slot's centre, measured from the middle of the bar: with nine slots the first
            // lies at -285 + 29 = -256, each next one 64 further right, the last at 256.
            var x = -width / 2 + cell / 2 + i * (cell + gap);
            var frame = UIFactory.Panel("Slot_" + (i + 1), root.Transform, view.m_Frame).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(cell, cell));
            view.m_Frames[i] = frame.GetComponent<Image>();
            // At 50 in a cell of 58 the well leaves a rim of 4 units of bare frame on each side,
            // where the selection colour shows.
            var well = UIFactory.Panel("Well", frame.Transform, new Color(0.1f, 0.12f, 0.16f, 0.6f)).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cell - 8, cell - 8));
            well.GetComponent<Image>()!.RaycastTarget = false;
            var icon = UIFactory.Image("Icon", frame.Transform, null).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(cell - 14, cell - 14));
            icon.GetComponent<Image>()!.RaycastTarget = false;
            view.m_Icons[i] = icon.GetComponent<Image>();
            var number = UIFactory.Label("Key", frame.Transform, (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 15, TextAnchor.UpperLeft, labelColor);
            number.Place(new Vector2(0, 1), new Vector2(5, -2), new Vector2(20, 20));
            number.GetComponent<Text>()!.RaycastTarget = false;
            frame.GetComponent<Image>()!.RaycastTarget = false;
        }
        return view;
    }
}
