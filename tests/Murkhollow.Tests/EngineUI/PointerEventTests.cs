/*
 * Drives the UI with a scripted pointer and checks where each event ends up: which widget a click
 * lands on, and how presses, drags, wheel steps and typed text reach scroll lists, sliders,
 * toggles and input fields. A test builds its UITestScene first, since that creates the runtime
 * and installs the event system, then places widgets around the window centre and runs frames.
 * Buttons append their names to a shared list, so its order and length tell which one was hit and
 * how often. The second class puts factory-made widgets through the same scene in a larger window.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow.Tests.EngineUI;

/// <summary>
/// Both classes here carry the same collection name, so xunit runs them one after the other; they
/// share the engine's static input and screen state.
/// </summary>
[Collection("EngineUI")]
public class PointerEventTests
{
    /// <summary>
    /// Half of the scene's default 1280x720 window. Box positions count from the canvas centre, so
    /// a widget at Vector2.Zero lies under this pixel.
    /// </summary>
    private static readonly Vector2 __centre = new(640, 360);

    [Fact]
    public void Top_most_widget_takes_the_click_by_sibling_order_and_canvas_sorting()
    {
        var s = new UITestScene();
        var clicks = new List<string>();
        var low = s.ScreenCanvas("low", sortingOrder: 0);
        UITestScene.ButtonAt(low.Transform, "under", Vector2.Zero, new Vector2(200, 100), clicks);
        // Measured from the centre, "under" spans x -100 to 100 and "over" -50 to 150. Both cover
        // the centre, where the later sibling wins; at -90 only "under" is left.
        UITestScene.ButtonAt(low.Transform, "over", new Vector2(50, 0), new Vector2(200, 100), clicks);

        s.Click(__centre);
        Assert.Equal(new[] { "over" }, clicks);

        // Where only the first one lies, it gets the tap.
        s.Click(__centre - new Vector2(90, 0));
        Assert.Equal(new[] { "over", "under" }, clicks);

        // A canvas with a higher sorting order is above, though it was made later or earlier.
        var high = s.ScreenCanvas("high", sortingOrder: 5);
        UITestScene.ButtonAt(high.Transform, "popup", Vector2.Zero, new Vector2(50, 50), clicks);
        // With 10 against 5 the older canvas comes out on top, so "over" gets the click although
        // the popup is newer. Back at 0 the popup gets it, which shows that the order is read anew
        // and not fixed at creation.
        low.SortingOrder = 10;
        s.Click(__centre);
        Assert.Equal("over", clicks[^1]);
        low.SortingOrder = 0;
        s.Click(__centre);
        Assert.Equal("popup", clicks[^1]);
    }

    [Fact]
    public void Disabled_button_blocks_the_tap_without_clicking()
    {
        var s = new UITestScene();
        var clicks = new List<string>();
        var canvas = s.ScreenCanvas();
        var behind = UITestScene.ButtonAt(canvas.Transform, "behind", Vector2.Zero, new Vector2(300, 300), clicks);
        var disabled = UITestScene.ButtonAt(canvas.Transform, "disabled", Vector2.Zero, new Vector2(100, 100), clicks);
        // The disabled button is the later sibling and so lies on top. It must still count as hit:
        // if the pointer passed through it, "behind" would record a click.
        disabled.Interactable = false;

        s.Click(__centre);
        Assert.Empty(clicks);
        Assert.True(EventSystem.IsPointerOverUI);
        Assert.Equal(SelectionState.Disabled, disabled.CurrentState);

        // A canvas group that forbids interaction disables the buttons below it the same way.
        disabled.Interactable = true;
        // The button's own flag is set back first, so the group alone is what stops the click
        // here. It sits on the canvas object, above both buttons, which is why "behind" is not
        // interactable either.
        canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        s.Click(__centre);
        Assert.Empty(clicks);
        Assert.False(behind.IsInteractable());
    }

    [Fact]
    public void Click_on_a_label_bubbles_to_the_button_and_hidden_objects_are_not_hit()
    {
        var s = new UITestScene();
        var clicks = new List<string>();
        var canvas = s.ScreenCanvas();
        var button = UITestScene.ButtonAt(canvas.Transform, "button", Vector2.Zero, new Vector2(200, 100), clicks);
        var text = RectTransform.Create("text", button.Transform);
        text.StretchToParent();
        var label = text.GameObject.AddComponent<Label>();
        label.Text = "OK";
        // Makes the label itself the thing hit, as it covers the whole button. The click then has
        // to travel up to the parent to be recorded.
        label.RaycastTarget = true;

        s.Click(__centre);
        Assert.Equal(new[] { "button" }, clicks);

        var cover = UITestScene.ButtonAt(canvas.Transform, "cover", Vector2.Zero, new Vector2(400, 400), clicks);
        // The cover is a later sibling and larger than the button, so it would take the click if
        // inactive objects were still hit.
        cover.GameObject.SetActive(false);
        s.Click(__centre);
        Assert.Equal(new[] { "button", "button" }, clicks);

        // A group that lets the pointer through makes its subtree invisible to it.
        cover.GameObject.SetActive(true);
        // The cover is active and on top again, but the group takes it out of hit testing. The
        // third entry must therefore be "button" and not "cover".
        cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        s.Click(__centre);
        Assert.Equal(3, clicks.Count);
        Assert.Equal("button", clicks[^1]);
    }

    [Fact]
    public void World_canvas_behind_a_screen_panel_gets_nothing()
    {
        var s = new UITestScene();
        var camGo = new GameObject("camera");
        camGo.Transform.LocalPosition = new Vector3(0, 0, 10);
        var cam = camGo.AddComponent<Camera>();

        var worldGo = new GameObject("world");
        var world = worldGo.AddComponent<Canvas>();
        world.RenderMode = RenderMode.WorldSpace;
        world.WorldCamera = cam;
        // Far above the screen canvas's default order of 0, so the last click shows that a screen
        // canvas comes before a world canvas whatever their sorting orders are.
        world.SortingOrder = 100;
        RectTransform.Of(worldGo).SizeDelta = new Vector2(200, 200);
        // 200 units times 0.01 make the canvas 2 world units wide, seen from a camera 10 units
        // away. At scale 1 it would be 200 units wide and reach far beyond the view.
        worldGo.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
        var clicks = new List<string>();
        UITestScene.ButtonAt(worldGo.Transform, "tile", Vector2.Zero, new Vector2(200, 200), clicks);

        // The world button sits in the middle of the view.
        Assert.True(RectTransform.Of(worldGo).ScreenRect.Contains(__centre));
        s.Click(__centre);
        Assert.Equal(new[] { "tile" }, clicks);

        var screen = s.ScreenCanvas();
        // A plain box has a graphic but no click handler. It still stops the pointer, so the list
        // keeps its single "tile" while the pointer counts as over the UI.
        UITestScene.Box(screen.Transform, "panel", Vector2.Zero, new Vector2(400, 400));
        s.Click(__centre);
        Assert.Equal(new[] { "tile" }, clicks);
        Assert.True(EventSystem.IsPointerOverUI);

        // Off the panel nothing of the UI is there: the game's own picking takes over.
        s.Frame(new Vector2(10, 10));
        Assert.False(EventSystem.IsPointerOverUI);
    }

    /// <summary>
    /// Logs the callbacks in the order they arrive. Hold time and press position are copied at
    /// release, so the test can compare them after the later frames have run.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> Log = new();
        public float HoldAtUp;
        public Vector2 PressPosition;

        public void OnPointerDown(PointerEventData e) => Log.Add("down");

        public void OnPointerUp(PointerEventData e)
        {
            Log.Add("up");
            HoldAtUp = e.HoldTime;
            PressPosition = e.PressPosition;
        }

        public void OnBeginDrag(PointerEventData e) => Log.Add("begin");

        public void OnDrag(PointerEventData e) => Log.Add("drag");

        public void OnEndDrag(PointerEventData e) => Log.Add("end");

        public void OnPointerEnter(PointerEventData e) => Log.Add("enter");

        public void OnPointerExit(PointerEventData e) => Log.Add("exit");
    }

    [Fact]
    public void Press_hold_drag_and_release_reach_the_handler_in_order()
    {
        var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var rec = UITestScene.Box(canvas.Transform, "pad", Vector2.Zero, new Vector2(400, 400)).GameObject.AddComponent<Recorder>();

        s.Frame(__centre);
        s.Frame(__centre, down: true);
        // Holding still must log nothing: no drag begins until the pointer moves. The release
        // comes 33 frames after the press, and the hold time must by then lie between 1.0 and 1.2
        // seconds.
        for (int i = 0; i < 30; i++)
        {
            s.Frame(__centre, held: true);
        }

        // Two moves must give one "begin" and two "drag" entries in all. The pad reaches 200
        // pixels to each side, so the pointer stays on it and "exit" waits for the final frame in
        // the corner.
        s.Frame(__centre + new Vector2(40, 0), held: true);
        s.Frame(__centre + new Vector2(60, 0), held: true);
        s.Frame(__centre + new Vector2(60, 0), up: true, held: false);
        s.Frame(new Vector2(5, 5));

        Assert.Equal(new[] { "enter", "down", "begin", "drag", "drag", "up", "end", "exit" }, rec.Log);
        Assert.InRange(rec.HoldAtUp, 1.0f, 1.2f);
        // The pointer was released 60 pixels further right, so the press position has to be kept
        // from the press and not follow the pointer.
        Assert.Equal(__centre, rec.PressPosition);
    }

    [Fact]
    public void Dragging_a_scroll_list_over_a_button_scrolls_instead_of_clicking()
    {
        var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var view = UITestScene.Box(canvas.Transform, "view", Vector2.Zero, new Vector2(300, 300));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        // Without inertia the content rests where the drag leaves it, which the exact positions
        // below depend on.
        scroll.Inertia = false;
        var content = RectTransform.Create("content", view.Transform);
        // Anchors and pivot tie the content to the top edge of the view and stretch it across, so
        // a width delta of 0 means full width. AnchoredPosition.Y is then the distance scrolled
        // from the top, from 0 to 900 - 300 = 600.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 900);
        scroll.Content = content;
        var clicks = new List<string>();
        // The item fills the whole content, so a press anywhere in the view starts on a button and
        // the scroll list has to take the drag over from it.
        var item = UITestScene.ButtonAt(content.Transform, "item", Vector2.Zero, new Vector2(300, 900), clicks);

        s.Frame(__centre);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Screen Y grows downwards, so this drags up by 100 pixels. The content moves up by as
        // much, and the normalized position falls from 1 at the top to 1 - 100/600, about 0.833.
        s.Drag(__centre, __centre - new Vector2(0, 100));
        Assert.Empty(clicks);
        Assert.Equal(100f, content.AnchoredPosition.Y, 1);
        Assert.Equal(1f - 100f / 600f, scroll.VerticalNormalizedPosition, 3);

        // The wheel scrolls too, and the list stops at its end.
        for (int i = 0; i < 40; i++)
        {
            // The list starts 100 down and must stop at 600, so further wheel steps at the end may
            // not push it past the range.
            s.Frame(__centre, wheel: -1);
        }

        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(600f, content.AnchoredPosition.Y, 1);

        scroll.VerticalNormalizedPosition = 1;
        Assert.Equal(0f, content.AnchoredPosition.Y, 1);

        // A press without movement still clicks, even though the button lies inside a scroll list
        // that was dragged before.
        s.Click(__centre);
        Assert.Equal(new[] { "item" }, clicks);

        // The content outside the viewport is clipped: a tap above the view does not reach the item.
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.True(item.RectTransform.ScreenRect.Contains(__centre - new Vector2(0, 200)));
        s.Click(__centre - new Vector2(0, 200));
        Assert.Single(clicks);
        Assert.NotNull(item);
    }

    [Fact]
    public void Slider_follows_the_pointer_in_whole_numbers()
    {
        var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var bar = UITestScene.Box(canvas.Transform, "bar", Vector2.Zero, new Vector2(400, 20));
        var fill = RectTransform.Create("fill", bar.Transform);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        // Added after the range is set, so the list holds only changes made by the pointer.
        slider.OnValueChanged.AddListener(values.Add);

        s.Frame(__centre);
        // -200 is the bar's left edge, so the press is 120 pixels along a bar of 400: 0.3 of the
        // range 0 to 10, which is 3.
        s.Frame(__centre + new Vector2(-200 + 120, 0), down: true);
        Assert.Equal(3f, slider.Value);
        // This point is 100 pixels beyond the bar's right end. The slider that was pressed keeps
        // following the pointer, and the value stops at the maximum.
        s.Frame(__centre + new Vector2(300, 0), held: true);
        s.Frame(__centre + new Vector2(300, 0), up: true, held: false);
        Assert.Equal(10f, slider.Value);
        // Two entries only: the release at the same spot repeats the value 10 and must not report
        // it again.
        Assert.Equal(new[] { 3f, 10f }, values);
        Assert.Equal(1f, fill.AnchorMax.X);

        // Values set from code are held to the range in the same way as those from the pointer.
        slider.Value = 42;
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on()
    {
        var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var group = canvas.GameObject.AddComponent<ToggleGroup>();
        var a = UITestScene.Box(canvas.Transform, "a", new Vector2(-100, 0), new Vector2(50, 50)).GameObject.AddComponent<Toggle>();
        var b = UITestScene.Box(canvas.Transform, "b", new Vector2(100, 0), new Vector2(50, 50)).GameObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // Switched on before the listeners are added, so "aTrue" does not show up among the
        // recorded changes.
        a.IsOn = true;
        var changes = new List<string>();
        a.OnValueChanged.AddListener(v => changes.Add("a" + v));
        b.OnValueChanged.AddListener(v => changes.Add("b" + v));

        s.Click(__centre + new Vector2(100, 0));
        Assert.True(b.IsOn);
        Assert.False(a.IsOn);

        // Tapping the one that is on does not leave the group empty.
        s.Click(__centre + new Vector2(100, 0));
        Assert.True(b.IsOn);
        // Sorted because the test does not care whether the old toggle goes off before the new one
        // comes on. With just two entries it also shows that the second tap raised no event.
        Assert.Equal(new[] { "aFalse", "bTrue" }, changes.OrderBy(x => x));
    }

    [Fact]
    public void Input_field_types_deletes_masks_and_ends_the_edit_on_a_tap_elsewhere()
    {
        var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var box = UITestScene.Box(canvas.Transform, "field", Vector2.Zero, new Vector2(300, 40));
        var text = RectTransform.Create("text", box.Transform);
        text.StretchToParent();
        var field = box.GameObject.AddComponent<InputField>();
        field.TextComponent = text.GameObject.AddComponent<Label>();
        field.CharacterLimit = 5;
        var ended = new List<string>();
        field.OnEndEdit.AddListener(ended.Add);

        // Text typed before the field has focus is dropped, even with the pointer resting on it.
        s.Frame(__centre, typed: "ignored");
        Assert.Equal("", field.Text);

        s.Click(__centre);
        Assert.True(field.IsFocused);
        s.Frame(__centre, typed: "ab<c");
        // "ab<c" already takes four of the five places, so only the first of these three
        // characters fits and the rest are cut. The '<' counts as an ordinary character.
        s.Frame(__centre, typed: "勇者!", keysDown: Key.None);
        Assert.Equal("ab<c勇", field.Text);
        s.Frame(__centre, keysDown: Key.Backspace);
        Assert.Equal("ab<c", field.Text);

        field.ContentType = InputContentType.Password;
        // One mask character for each of the four typed ones; StartsWith lets the display text
        // carry something after them. Rich text must be off on the label, so a typed '<' is not
        // read as markup.
        Assert.StartsWith("****", field.DisplayText);
        Assert.False(field.TextComponent.SupportRichText);

        // The corner lies outside the field, so the click takes its focus away. OnEndEdit fires
        // once and carries the real text, not the mask.
        s.Click(new Vector2(5, 5));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ab<c" }, ended);
    }
}

[Collection("EngineUI")]
public class UIFactoryTests
{
    /// <summary>
    /// Runs at 1920x1080, where the canvas scale is 1.5: sizes given to the factory are canvas
    /// units, while ScreenRect and the pointer use window pixels.
    /// </summary>
    [Fact]
    public void Factory_widgets_come_wired()
    {
        var s = new UITestScene(1920, 1080);
        var canvas = UIFactory.CreateCanvas("hud", 3);
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        int clicks = 0;
        var button = UIFactory.CreateButton("ok", canvas.Transform, "确定", new Vector2(200, 60), onClick: () => clicks++);
        button.RectTransform.AnchorTo(TextAnchor.LowerRight, new Vector2(-20, 20));
        var r = button.RectTransform.ScreenRect;
        // The margin of 20 units becomes 30 pixels and 200x60 becomes 300x90. Screen Y counts from
        // the top, so the lower right corner puts the button at 1590, 960.
        Assert.Equal(new UIRect(1920 - 30 - 300, 1080 - 30 - 90, 300, 90), r);
        s.Click(r.Center);
        Assert.Equal(1, clicks);
        Assert.Equal("确定", button.GetComponentInChildren<Label>().Text);

        var list = UIFactory.CreateScrollList("list", canvas.Transform, new Vector2(300, 200));
        for (int i = 0; i < 10; i++)
        {
            var item = UIFactory.CreateLabel("item" + i, list.Content, "Objet " + i, stretch: false);
            item.RectTransform.SizeDelta = new Vector2(0, 50);
        }

        // A frame runs between filling the list and reading its sizes. Ten rows of 50 with nine
        // gaps of 8 give 572, and each row gets the list's width of 300 although its own width was
        // set to 0.
        s.Frame(new Vector2(5, 5));
        Assert.Equal(10 * 50 + 9 * 8, list.Content.Size.Y, 3);
        Assert.Equal(300, list.Content.GetComponentsInChildren<Label>()[3].RectTransform.Size.X, 3);

        var toggle = UIFactory.CreateToggle("music", canvas.Transform, "Musique", new Vector2(200, 40), isOn: true);
        toggle.RectTransform.AnchoredPosition = new Vector2(0, 300);
        // The toggle starts on, so one click turns it off, and its mark has to disappear with it.
        s.Click(toggle.RectTransform.ScreenRect.Center);
        Assert.False(toggle.IsOn);
        Assert.False(toggle.Graphic.Enabled);

        var slider = UIFactory.CreateSlider("volume", canvas.Transform, new Vector2(400, 20), 0, 100, 50);
        // 50 in a range of 0 to 100 fills half the bar. No frame is run in between, so the fill
        // must be right as soon as the factory returns.
        Assert.Equal(0.5f, slider.FillRect.AnchorMax.X, 3);
    }
}
