using System.Numerics;
using Brickwild.Platform.Rendering;

namespace Brickwild.Platform.UI;

public sealed record OptionData(string Text, Sprite? Image = null);

/// <summary>
/// A drop-down: a click opens the list of options over everything else ("Dropdown List" under the canvas,
/// with rows "Item 0", "Item 1" …); choosing a row sets the value, a click beside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable
{
    int _value;
    readonly List<Action<int>> _onValueChanged = new();
    SceneObject? _list;

    public List<OptionData> Options = new();
    /// <summary>Shows the chosen option's text.</summary>
    public Text? CaptionText;
    public float ItemHeight = 36;
    public float ItemFontSize = 22;
    public Color ListColor = new(0.97f, 0.97f, 0.97f);
    public Color SelectedItemColor = new(0.75f, 0.85f, 1f);
    public Color ItemTextColor = new(0.1f, 0.1f, 0.1f);

    public UIEvent<int> OnValueChanged => new(_onValueChanged, $"{Name}.OnValueChanged");

    // A copied drop-down arrives holding its source's list; only a list it opened itself counts.
    public bool IsExpanded => SceneObject.Exists(_list) && _list!.ActiveSelf && _list.GetComponent<DropdownList>()?.Owner == this;

    /// <summary>The index of the chosen option; kept within the options.</summary>
    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    void Set(int v, bool notify)
    {
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void AddOptions(IEnumerable<string> texts)
    {
        Options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = _value < Options.Count ? Options[_value].Text : "";
    }

    protected override void OnFirstFrame() => RefreshShownValue();

    public override void OnPointerClick(PointerEvent e)
    {
        if (Interactable) Show();
    }

    public void Show()
    {
        if (IsExpanded || Options.Count == 0) return;
        var canvas = RootCanvas();
        if (canvas == null) return;
        var root = new SceneObject("Dropdown List", canvas.Transform);
        root.AddComponent<DropdownList>().Owner = this;
        _list = root;
        root.AddComponent<RectTransform>().Stretch();

        // A click anywhere beside the list closes it and reaches nothing else.
        var blocker = UIFactory.Panel("Blocker", root.Transform, Color.Clear);
        blocker.GetComponent<RectTransform>()!.Stretch();
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        float k = canvas.ScaleFactor;
        var r = UILayout.Compute(SceneObject).Screen;
        float w = r.Width / k, h = Options.Count * ItemHeight + 4;
        float top = r.Y / k;
        // Below the drop-down when it fits, otherwise above it.
        if (top - h < 0) top = r.YMax / k + h;
        var panel = UIFactory.Panel("Items", root.Transform, ListColor);
        var prt = panel.GetComponent<RectTransform>()!;
        prt.AnchorMin = prt.AnchorMax = Vector2.Zero;
        prt.Pivot = new Vector2(0, 1);
        prt.SizeDelta = new Vector2(w, h);
        prt.AnchoredPosition = new Vector2(r.X / k, top);
        var layout = panel.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new RectOffset(2, 2, 2, 2);
        layout.ChildControlCrossSize = true;

        for (int i = 0; i < Options.Count; i++)
        {
            int index = i;
            var item = UIFactory.Button($"Item {i}", panel.Transform, Options[i].Text, i == _value ? SelectedItemColor : ListColor);
            item.GetComponent<RectTransform>()!.SizeDelta = new Vector2(w - 4, ItemHeight);
            var label = item.GetComponentInChildren<Text>()!;
            label.FontSize = ItemFontSize;
            label.Color = ItemTextColor;
            label.Alignment = TextAnchor.MiddleLeft;
            label.GetComponent<RectTransform>()!.Stretch(left: 10, right: 10);
            item.GetComponent<Button>()!.OnClick.AddListener(() => { Value = index; Hide(); });
        }
    }

    public void Hide()
    {
        if (_list == null) return;
        if (!IsExpanded) { _list = null; return; }
        _list.SetActive(false);
        SceneObject.Destroy(_list);
        _list = null;
    }

    Canvas? RootCanvas()
    {
        var c = GetComponentInParent<Canvas>();
        while (c != null && !c.IsRoot) c = c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>();
        return c;
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }
}

/// <summary>Marks the open list of a drop-down.</summary>
public sealed class DropdownList : Component
{
    public Dropdown? Owner;
}
