/*
 * Checks buttons, text fields, sliders, drop-downs and scroll views from the outside: pointer,
 * wheel and key input goes into a headless host, and the tests read what the widgets report. Each
 * test builds its own UiFixture, places a widget by its centre, and mostly records events through
 * listeners that fill a list or a counter. Input is followed by a host step before its result is
 * checked; the fixture's helpers do that themselves, while direct Host.Input calls need a step
 * written out. Expected positions are worked out by hand from the widget's centre and size, with
 * one canvas unit equal to one pixel.
 */
using System.Numerics;
using Brickwild.Platform.Input;
using Brickwild.Platform.Rendering;
using Brickwild.Platform.UI;

namespace Brickwild.Platform.Tests.UI;

public class WidgetEventTests
{
    [Fact]
    public void ButtonsRunTheirListenersInOrderOnlyForAClickOverThem()
    {
        using var ui = new UiFixture();
        var log = new List<string>();
        var o = UiFixture.At(UIFactory.Button("Btn_Block_25", ui.Root, "25"), 300, 300, 160, 40);
        var b = o.GetComponent<Button>()!;
        b.OnClick.AddListener(() => log.Add("choose"));
        // Throws between two logging listeners, so "sound" can only reach the log if a failing
        // listener does not stop those after it.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        b.OnClick.AddListener(() => log.Add("sound"));
        b.OnPress.AddListener(() => log.Add("press"));
        b.OnRelease.AddListener(() => log.Add("release"));
        // The fixture turns rethrowing on; with it left on, the deliberate fault above would fail
        // the test instead of being contained by the host.
        ui.Host.App.RethrowExceptions = false;

        ui.Click(new Vector2(300, 300));
        Assert.Equal(new[] { "press", "release", "choose", "sound" }, log);

        // Pressed here, released elsewhere: a release but no click.
        log.Clear();
        // The button covers 220..380 by 280..320. The first of the five drag steps already lands
        // on (380, 360), above it, so the release happens well outside.
        ui.Drag(new Vector2(300, 300), new Vector2(700, 600));
        Assert.Equal(new[] { "press", "release" }, log);

        log.Clear();
        // A disabled button must swallow the press and release events too, not just the click,
        // hence the empty log.
        b.Interactable = false;
        ui.Click(new Vector2(300, 300));
        Assert.Empty(log);
        Assert.Equal(SelectionState.Disabled, b.State);
    }

    [Fact]
    public void AHoldButtonHiddenWhileHeldReportsItsRelease()
    {
        using var ui = new UiFixture();
        bool moving = false;
        var o = UiFixture.At(UIFactory.Button("Btn_Up", ui.Root, "^"), 300, 300, 80, 80);
        var b = o.GetComponent<Button>()!;
        b.OnPress.AddListener(() => moving = true);
        b.OnRelease.AddListener(() => moving = false);
        ui.MoveTo(new Vector2(300, 300));
        // Pressed by hand because Click would also release, and the button has to be hidden while
        // it is still held.
        ui.Host.Input.PressMouse(0);
        ui.Host.Step();
        Assert.True(moving);
        Assert.Equal(SelectionState.Pressed, b.State);
        // Hiding must raise OnRelease at once: the next check runs without a host step. Otherwise
        // a control that moves something while held would keep moving after its button vanished.
        o.SetActive(false);
        Assert.False(moving);
        ui.Host.Input.ReleaseMouse(0);
        ui.Host.Step();
        Assert.False(moving);
    }

    [Fact]
    public void TextFieldsTakeTypingWithinTheirLimitAndFilter()
    {
        using var ui = new UiFixture();
        var o = UiFixture.At(UIFactory.InputField("Inp_WorldName", ui.Root), 400, 400, 300, 40);
        var f = o.GetComponent<InputField>()!;
        // The filter and the limit work together: "My/World\12345" loses both slashes, leaving the
        // 12 characters "MyWorld12345", and the first 8 of those are "MyWorld1".
        f.CharacterLimit = 8;
        f.AllowedCharacter = c => c != '/' && c != '\\';
        var changes = new List<string>();
        var ends = new List<string>();
        var submits = new List<string>();
        f.OnValueChanged.AddListener(changes.Add);
        f.OnEndEdit.AddListener(ends.Add);
        f.OnSubmit.AddListener(submits.Add);

        // Nothing has focus yet, so this text must be dropped rather than kept for the field
        // clicked next.
        ui.Type("ignored");
        Assert.Equal("", f.Value);

        ui.Click(o);
        Assert.True(f.IsFocused && UISystem.IsTextInputFocused);
        ui.Type("My/World\\12345");
        Assert.Equal("MyWorld1", f.Value);
        Assert.Equal("MyWorld1", changes[^1]);
        ui.Key(Key.Backspace);
        Assert.Equal("MyWorld", f.Value);
        // Single() also fails if a second text is drawn, so the edited value has to be the one
        // text on screen.
        Assert.Equal("MyWorld", ui.Host.App.Get<DrawList2D>().Items.OfType<DrawList2D.Text>().Single().Value);

        // Return raises submit and end-of-edit once each and gives up focus, which is why the "x"
        // typed afterwards changes nothing.
        ui.Key(Key.Return);
        Assert.Equal(new[] { "MyWorld" }, submits);
        Assert.Equal(new[] { "MyWorld" }, ends);
        Assert.False(f.IsFocused);
        ui.Type("x");
        Assert.Equal("MyWorld", f.Value);
    }

    [Fact]
    public void BackspaceAndReturnReportedBothAsTextAndAsKeysActOnce()
    {
        using var ui = new UiFixture();
        var o = UiFixture.At(UIFactory.InputField("Inp", ui.Root), 400, 400, 300, 40);
        var f = o.GetComponent<InputField>()!;
        int submits = 0;
        f.OnSubmit.AddListener(_ => submits++);
        ui.Click(o);
        ui.Type("abc");
        // AddText does not step, so the backspace character and the key press inside Key arrive in
        // the same frame. Acting on both would leave "a" instead of "ab".
        ui.Host.Input.AddText("\b");
        ui.Key(Key.Backspace);
        Assert.Equal("ab", f.Value);
        // The same pairing for Return: one submit, and no line break added to the value.
        ui.Host.Input.AddText("\n");
        ui.Key(Key.Return);
        Assert.Equal(1, submits);
        Assert.Equal("ab", f.Value);
    }

    [Fact]
    public void ClickingPlacesTheCaretAndDraggingSelects()
    {
        using var ui = new UiFixture();
        var o = UiFixture.At(UIFactory.InputField("Inp", ui.Root), 400, 400, 300, 40);
        var f = o.GetComponent<InputField>()!;
        f.Value = "abcdef";
        ui.Host.Step();
        // Text starts 10 units in from the field's left (250); headless characters are 13.2 px at size 24.
        float left = 260, ch = 24 * 0.55f;
        // 260 + 26.4 + 2 = 288.4, just past the boundary between "b" and "c", so the caret lands
        // at index 2 and the "X" typed next goes between them.
        ui.Click(new Vector2(left + 2 * ch + 2, 400));
        Assert.Equal(2, f.CaretPosition);
        ui.Type("X");
        Assert.Equal("abXcdef", f.Value);

        // Runs from 261 to 298.6. The nearest character boundaries are 0 and 3, although the end
        // lies 1 px short of the third, so the caret snaps to the nearest boundary and does not
        // round down.
        ui.Drag(new Vector2(left + 1, 400), new Vector2(left + 3 * ch - 1, 400));
        Assert.Equal("abX", f.SelectedText);
        ui.Type("Z");
        Assert.Equal("Zcdef", f.Value);

        // Clicking elsewhere ends the edit.
        var ended = 0;
        // Subscribed only now, so the count covers just the end caused by the click outside the
        // field.
        f.OnEndEdit.AddListener(_ => ended++);
        ui.Click(new Vector2(1000, 100));
        Assert.False(f.IsFocused);
        Assert.Equal(1, ended);
    }

    [Fact]
    public void ALongLineSlidesSoTheCaretStaysInView()
    {
        using var ui = new UiFixture();
        var o = UiFixture.At(UIFactory.InputField("Inp", ui.Root), 400, 400, 300, 40);
        var f = o.GetComponent<InputField>()!;
        var text = o.Find("Text")!.Rect();
        // Read before typing, as the unscrolled position that the later checks compare with.
        var home = text.ScreenRect;
        ui.Click(o);
        ui.Type(new string('w', 40));
        // 40 × 13.2 px of text in a 280 px box: the end is in view, the start slid out to the left.
        var slid = text.ScreenRect;
        // The text is 528 px wide, 248 more than the box, so its left edge must sit 248 px left of
        // home.
        Assert.Equal(home.X - (40 * 13.2f - 280), slid.X, 1);
        ui.Key(Key.Home);
        Assert.Equal(home.X, text.ScreenRect.X, 1);
        ui.Key(Key.End);
        // End has slid the line again; five characters take only 66 px, so the offset must drop
        // back to zero instead of leaving the short text out of view.
        f.Value = "short";
        ui.Host.Step();
        Assert.Equal(home.X, text.ScreenRect.X, 1);
    }

    [Fact]
    public void SlidersFollowPressAndDrag()
    {
        using var ui = new UiFixture();
        var o = UiFixture.At(UIFactory.Slider("Slider_Sensitivity", ui.Root, 0, 2, 1), 640, 300, 420, 30);
        var s = o.GetComponent<Slider>()!;
        var values = new List<float>();
        s.OnValueChanged.AddListener(values.Add);
        ui.Host.Step();
        // The handle slides over 440..840 (10 units in on each side).
        var handle = o.Find("Handle Slide Area/Handle")!.Rect();
        Assert.Equal(640, handle.ScreenRect.Center.X, 1);

        // The travel is 400 px for a range of 2: (740 - 440) / 400 * 2 = 1.5.
        ui.Click(new Vector2(740, 300));
        Assert.Equal(1.5f, s.Value, 3);
        // Ends 140 px left of the travel, so the value must stop at the minimum and the handle at
        // 440.
        ui.Drag(new Vector2(740, 300), new Vector2(300, 300));
        Assert.Equal(0f, s.Value);
        Assert.Equal(0.0f, values[^1]);
        Assert.Equal(440, handle.ScreenRect.Center.X, 1);

        s.WholeNumbers = true;
        // (700 - 440) / 400 * 2 = 1.3, which whole numbers round to 1.
        ui.Click(new Vector2(700, 300));
        Assert.Equal(1f, s.Value);
    }

    [Fact]
    public void DropDownsOpenAListAndTakeTheChosenRow()
    {
        using var ui = new UiFixture();
        var o = UiFixture.At(UIFactory.Dropdown("Dropdown_Quality", ui.Root, new[] { "Low", "Medium", "High" }), 640, 500, 240, 40);
        var d = o.GetComponent<Dropdown>()!;
        var picked = new List<int>();
        d.OnValueChanged.AddListener(picked.Add);
        ui.Host.Step();
        Assert.Equal("Low", o.Find("Label")!.GetComponent<Text>()!.Value);

        ui.Click(o);
        Assert.True(d.IsExpanded);
        // Looked up from the scene, not under the dropdown object. Rows count from zero, so "Item
        // 2" is the third option, "High".
        var item = SceneObject.FindInScene("Dropdown List/Items/Item 2")!;
        ui.Click(item);
        Assert.Equal(new[] { 2 }, picked);
        Assert.Equal("High", o.Find("Label")!.GetComponent<Text>()!.Value);
        Assert.False(d.IsExpanded);

        // A click beside the open list closes it and changes nothing.
        ui.Click(o);
        ui.Click(new Vector2(100, 100));
        Assert.False(d.IsExpanded);
        Assert.Equal(new[] { 2 }, picked);
        // Three options give the indices 0 to 2, so 7 must not be stored.
        d.Value = 7;
        Assert.Equal(2, d.Value);
    }

    [Fact]
    public void ScrollViewsScrollByWheelDragAndPositionAndStayInside()
    {
        using var ui = new UiFixture();
        var o = UiFixture.At(UIFactory.ScrollView("ScrollView", ui.Root, horizontal: false, vertical: true), 640, 360, 300, 200);
        var sr = o.GetComponent<ScrollRect>()!;
        var content = sr.Content!;
        // 600 units of content in a view 200 high leave 400 to scroll; the fractions below are
        // shares of that 400, with 1 at the top and 0 at the bottom.
        content.SizeDelta = new Vector2(300, 600);
        int clicks = 0;
        var row = UIFactory.Button("Row", content.SceneObject.Transform, "row").Place(new Vector2(0, 1), new Vector2(10, -100), new Vector2(280, 40));
        row.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        ui.Host.Step();
        Assert.Equal(1, sr.VerticalNormalizedPosition, 3);

        ui.MoveTo(new Vector2(640, 360));
        // Two notches down move the content 60 units, 30 a notch, which gives a position of 1 - 60
        // / 400 = 0.85.
        ui.Host.Input.AddWheel(-2);
        ui.Host.Step();
        Assert.Equal(60, content.AnchoredPosition.Y, 2);
        Assert.Equal(1 - 60 / 400f, sr.VerticalNormalizedPosition, 3);

        // A drag that starts on a row scrolls the list and does not click the row.
        var rowCentre = row.Rect().ScreenRect.Center;
        // The whole 100 units of the drag count, taking the offset from 60 to 160, so no distance
        // is lost before the drag is recognised.
        ui.Drag(rowCentre, rowCentre + new Vector2(0, 100));
        Assert.Equal(160, content.AnchoredPosition.Y, 2);
        Assert.Equal(0, clicks);

        // It stops at the end.
        ui.Drag(new Vector2(640, 300), new Vector2(640, 700));
        // 160 + 400 would be 560, so the offset has to stop at the limit of 400.
        Assert.Equal(0, sr.VerticalNormalizedPosition, 3);
        Assert.Equal(400, content.AnchoredPosition.Y, 2);

        // Setting the position moves the content immediately; no step runs before the check.
        sr.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(200, content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void HorizontalListsScrollToANormalisedPosition()
    {
        using var ui = new UiFixture();
        var o = UiFixture.At(UIFactory.ScrollView("SeasonList", ui.Root, horizontal: true, vertical: false), 640, 360, 500, 150);
        var sr = o.GetComponent<ScrollRect>()!;
        var content = sr.Content!.SceneObject;
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10;
        // Makes the content as wide as the layout asks for: 20 panels of 90 plus 19 gaps of 10, or
        // 1990. Without that width there would be nothing to scroll.
        content.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        for (int i = 0; i < 20; i++)
            UIFactory.Panel(i.ToString(), content.Transform, Color.White).Rect().SizeDelta = new Vector2(90, 140);
        ui.Host.Step();
        Assert.Equal(20 * 90 + 19 * 10, sr.Content.Size.X, 2);
        // Neighbouring panels start 100 apart, the width plus the gap, so panel 3 lies 300 from
        // panel 0.
        Assert.Equal(100 * 3, content.Find("3")!.Rect().ScreenRect.X - content.Find("0")!.Rect().ScreenRect.X, 2);

        // 1 means the far right here: the last panel's right edge meets the right edge of the
        // view.
        sr.HorizontalNormalizedPosition = 1;
        Assert.Equal(o.Rect().ScreenRect.XMax, content.Find("19")!.Rect().ScreenRect.XMax, 2);
        sr.HorizontalNormalizedPosition = 0.25f;
        Assert.Equal(0.25f, sr.HorizontalNormalizedPosition, 3);
    }
}
