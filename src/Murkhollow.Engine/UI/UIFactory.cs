using System.Numerics;

namespace Murkhollow.Engine.UI;

/// <summary>
/// Builds ready-wired widgets in code: a canvas with the game's scaler, panels, labels, buttons, sliders, toggles,
/// input fields and scroll lists. Everything returned can be restyled afterwards (sprites, colours, sizes).
/// </summary>
public static class UIFactory
{
    /// <summary>The resolution the game's screens are laid out for.</summary>
    public static readonly Vector2 ReferenceResolution = new(1280, 720);

    /// <summary>A screen canvas scaled from 1280x720, blending width and height evenly unless told otherwise.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>
    /// A world-space canvas of <paramref name="size"/> canvas units, <paramref name="worldUnitsPerCanvasUnit"/> world
    /// units each, placed under <paramref name="parent"/> (a tile, a monster) or at the scene root.
    /// </summary>
    public static Canvas CreateWorldCanvas(string name, Vector2 size, float worldUnitsPerCanvasUnit = 0.01f, Transform parent = null, int sortingOrder = 0)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.SortingOrder = sortingOrder;
        RectTransform.Of(go).SizeDelta = size;
        go.Transform.LocalScale = new Vector3(worldUnitsPerCanvasUnit, worldUnitsPerCanvasUnit, worldUnitsPerCanvasUnit);
        return canvas;
    }

    public static RectTransform CreateRect(string name, Transform parent, Vector2 size, Vector2 position = default)
    {
        var rt = RectTransform.Create(name, parent, size);
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>An image: the sprite (sliced when it has borders) or a flat colour.</summary>
    public static Image CreateImage(string name, Transform parent, Vector2 size, Sprite sprite = null, Color? color = null)
    {
        var image = CreateRect(name, parent, size).GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = sprite != null && sprite.Border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple;
        image.Color = color ?? Color.White;
        return image;
    }

    /// <summary>A label; with <paramref name="stretch"/> it fills its parent (a button's caption).</summary>
    public static Label CreateLabel(string name, Transform parent, string text, float fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, bool stretch = true)
    {
        var rt = RectTransform.Create(name, parent);
        if (stretch)
        {
            rt.StretchToParent();
        }

        var label = rt.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button: an image background and a centred caption (found again with GetComponentInChildren&lt;Label&gt;).</summary>
    public static Button CreateButton(string name, Transform parent, string text, Vector2 size, Sprite sprite = null, Action onClick = null)
    {
        var image = CreateImage(name, parent, size, sprite, sprite == null ? new Color(0.3f, 0.36f, 0.55f) : Color.White);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        CreateLabel("Text", image.Transform, text, MathF.Min(28, size.Y * 0.5f));
        if (onClick != null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A horizontal slider: a track, a fill and a handle.</summary>
    public static Slider CreateSlider(string name, Transform parent, Vector2 size, float min = 0, float max = 1, float value = 0)
    {
        var track = CreateImage(name, parent, size, null, new Color(0.2f, 0.2f, 0.22f));
        var fill = CreateImage("Fill", track.Transform, Vector2.Zero, null, new Color(0.85f, 0.6f, 0.2f));
        fill.RectTransform.SizeDelta = Vector2.Zero;
        fill.RaycastTarget = false;
        var handle = CreateImage("Handle", track.Transform, new Vector2(size.Y, size.Y * 0.5f), null, Color.White);
        handle.RaycastTarget = false;
        var slider = track.GameObject.AddComponent<Slider>();
        slider.TargetGraphic = handle;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A check box with a caption to its right.</summary>
    public static Toggle CreateToggle(string name, Transform parent, string text, Vector2 size, bool isOn = false, ToggleGroup group = null)
    {
        var root = CreateRect(name, parent, size);
        var hit = root.GameObject.AddComponent<ColorRect>();
        hit.Color = Color.Clear;
        var box = CreateImage("Background", root.Transform, new Vector2(size.Y, size.Y), null, Color.White);
        box.RectTransform.AnchorTo(TextAnchor.MiddleLeft);
        var check = CreateImage("Checkmark", box.Transform, new Vector2(size.Y * 0.6f, size.Y * 0.6f), null, new Color(0.15f, 0.55f, 0.2f));
        check.RaycastTarget = false;
        var caption = CreateLabel("Label", root.Transform, text, MathF.Min(26, size.Y * 0.7f), TextAnchor.MiddleLeft);
        caption.RectTransform.StretchToParent(size.Y + 10, 0, 0, 0);
        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Graphic = check;
        toggle.Group = group;
        toggle.SetIsOnWithoutNotify(isOn);
        check.Enabled = isOn;
        return toggle;
    }

    /// <summary>A one-line text box with a grey placeholder.</summary>
    public static InputField CreateInputField(string name, Transform parent, Vector2 size, string placeholder = "")
    {
        var bg = CreateImage(name, parent, size, null, Color.White);
        float fontSize = MathF.Min(26, size.Y * 0.55f);
        var text = CreateLabel("Text", bg.Transform, "", fontSize, TextAnchor.MiddleLeft);
        text.RectTransform.StretchToParent(10, 10, 4, 4);
        text.Color = new Color(0.1f, 0.1f, 0.1f);
        var hint = CreateLabel("Placeholder", bg.Transform, placeholder, fontSize, TextAnchor.MiddleLeft);
        hint.RectTransform.StretchToParent(10, 10, 4, 4);
        hint.Color = new Color(0.45f, 0.45f, 0.45f);
        var field = bg.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.SetTextWithoutNotify("");
        return field;
    }

    /// <summary>
    /// A scroll list: a clipped viewport and a content that grows with its children, laid out top to bottom
    /// (or left to right). Add items under <see cref="ScrollRect.Content"/>; they keep their own heights (widths
    /// for a sideways list) and are stretched across.
    /// </summary>
    public static ScrollRect CreateScrollList(string name, Transform parent, Vector2 size, bool vertical = true, float spacing = 8)
    {
        var view = CreateImage(name, parent, size, null, new Color(0, 0, 0, 0.25f));
        var content = RectTransform.Create("Content", view.Transform);
        HorizontalOrVerticalLayoutGroup group;
        var fitter = content.GameObject.AddComponent<ContentSizeFitter>();
        if (vertical)
        {
            content.AnchorMin = new Vector2(0, 1);
            content.AnchorMax = new Vector2(1, 1);
            content.Pivot = new Vector2(0.5f, 1);
            content.SizeDelta = Vector2.Zero;
            group = content.GameObject.AddComponent<VerticalLayoutGroup>();
            group.ChildControlWidth = true;
            group.ChildForceExpandWidth = true;
            fitter.VerticalFit = FitMode.PreferredSize;
        }
        else
        {
            content.AnchorMin = new Vector2(0, 0);
            content.AnchorMax = new Vector2(0, 1);
            content.Pivot = new Vector2(0, 0.5f);
            content.SizeDelta = Vector2.Zero;
            group = content.GameObject.AddComponent<HorizontalLayoutGroup>();
            group.ChildControlHeight = true;
            group.ChildForceExpandHeight = true;
            fitter.HorizontalFit = FitMode.PreferredSize;
        }

        group.Spacing = spacing;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Vertical = vertical;
        scroll.Horizontal = !vertical;
        return scroll;
    }
}
