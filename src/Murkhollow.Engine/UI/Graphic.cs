using System.Numerics;

namespace Murkhollow.Engine.UI;

/// <summary>Where and how a graphic is drawn this frame.</summary>
public readonly struct UIPaintArgs
{
    public UIPaintArgs(UIRect screenRect, UIAffine localToScreen, float alpha, UIRect clip, bool blocksRaycasts, Canvas canvas)
    {
        ScreenRect = screenRect;
        LocalToScreen = localToScreen;
        Alpha = alpha;
        Clip = clip;
        BlocksRaycasts = blocksRaycasts;
        Canvas = canvas;
    }

    /// <summary>The element's rectangle in window pixels (top-left origin).</summary>
    public UIRect ScreenRect { get; }

    /// <summary>The element's pivot-relative space (y up) to window pixels.</summary>
    public UIAffine LocalToScreen { get; }

    /// <summary>Window pixels per canvas unit along x.</summary>
    public float Scale => MathF.Abs(LocalToScreen.ScaleX);

    /// <summary>Product of the canvas groups' alphas above the element.</summary>
    public float Alpha { get; }

    /// <summary>The clip rectangle of the masks above, in window pixels.</summary>
    public UIRect Clip { get; }

    public bool BlocksRaycasts { get; }

    public Canvas Canvas { get; }
}

/// <summary>The drawing operations widgets use; the render pass implements them with Raylib.</summary>
public interface IUIPainter
{
    void FillRect(UIRect screen, Color color);

    /// <summary>Draws part of a texture (source in texture pixels, top-left origin) into a window rectangle.</summary>
    void DrawTexture(Texture2D texture, UIRect source, UIRect dest, Color color, float rotation = 0, Vector2 origin = default);

    /// <summary>A triangle fan; <paramref name="uv"/> are texture pixels. A null texture fills with the colour.</summary>
    void DrawFan(Texture2D texture, ReadOnlySpan<Vector2> points, ReadOnlySpan<Vector2> uv, Color color);

    /// <summary>Draws one character whose line top-left is at <paramref name="position"/>, the line being <paramref name="lineHeight"/> pixels.</summary>
    void DrawGlyph(FontFace face, int codepoint, Vector2 position, float lineHeight, Color color);

    void PushClip(UIRect screen);

    void PopClip();
}

/// <summary>A drawable widget: colour with alpha, and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Set by selectables (hover, press, disabled tints); multiplies <see cref="Color"/>.</summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>Whether the pointer stops at this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public Canvas Canvas => RectTransform.RootCanvas;

    protected override void Awake() => RectTransform.Of(GameObject);

    /// <summary>The colour to draw with this frame.</summary>
    protected Color EffectiveColor(in UIPaintArgs args)
    {
        var c = Color * Tint;
        return c with { A = c.A * args.Alpha };
    }

    protected internal abstract void Paint(IUIPainter painter, in UIPaintArgs args);

    /// <summary>Finer hit tests than the rectangle (none by default).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 screen, in UIPaintArgs args) => true;

    /// <summary>The size this graphic would like in layouts, in canvas units; negative when it has no opinion.</summary>
    public virtual Vector2 PreferredSize => new(-1, -1);
}

/// <summary>A flat coloured rectangle (a panel with no picture).</summary>
public sealed class ColorRect : Graphic
{
    protected internal override void Paint(IUIPainter painter, in UIPaintArgs args) => painter.FillRect(args.ScreenRect, EffectiveColor(args));
}

/// <summary>Fades, disables or makes click-through a whole subtree.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the children to this object's rectangle; the object's own graphic shows unless told not to.</summary>
public sealed class Mask : Behaviour
{
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>Clips the children to this object's rectangle, without needing a graphic.</summary>
public sealed class RectMask2D : Behaviour
{
}

/// <summary>Visits the visible graphics of a canvas in drawing order (parents first, then children in sibling order).</summary>
public interface IUIVisitor
{
    void Visit(Graphic graphic, in UIPaintArgs args);

    void PushClip(UIRect clip);

    void PopClip();
}

public static class UITraversal
{
    private static readonly UIRect __noClip = new(-1e7f, -1e7f, 2e7f, 2e7f);

    /// <summary>Lays out and walks one root canvas. False when the canvas is not visible this frame.</summary>
    public static bool Walk(Canvas canvas, IUIVisitor visitor)
    {
        if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.TryGetCanvasToScreen(out var map))
        {
            return false;
        }

        UILayout.Run(canvas.RectTransform);
        WalkNode(canvas.GameObject, canvas, map, 1f, true, __noClip, visitor);
        return true;
    }

    private static void WalkNode(GameObject go, Canvas canvas, UIAffine map, float alpha, bool blocks, UIRect clip, IUIVisitor visitor)
    {
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var rt = go.GetComponent<RectTransform>();
        foreach (var c in go.Components)
        {
            if (c is CanvasGroup g && g.IsActiveAndEnabled)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
            }
        }

        if (alpha <= 0.001f && !blocks)
        {
            return;
        }

        UIRect screenRect = default;
        UIAffine toScreen = map;
        if (rt != null)
        {
            toScreen = map.After(rt.GetLocalToCanvas());
            screenRect = toScreen.Apply(rt.Rect);
        }

        bool clips = false;
        bool hideOwnGraphic = false;
        foreach (var c in go.Components)
        {
            if (c is Mask m && m.IsActiveAndEnabled)
            {
                clips = true;
                hideOwnGraphic |= !m.ShowMaskGraphic;
            }
            else if (c is RectMask2D r && r.IsActiveAndEnabled)
            {
                clips = true;
            }
        }

        if (rt != null)
        {
            var args = new UIPaintArgs(screenRect, toScreen, alpha, clip, blocks, canvas);
            var components = go.Components;
            int count = components.Count;
            for (int i = 0; i < count && i < components.Count; i++)
            {
                if (components[i] is Graphic graphic && graphic.IsActiveAndEnabled)
                {
                    if (hideOwnGraphic)
                    {
                        // A hidden mask graphic still takes the pointer, it is only not drawn.
                        visitor.Visit(graphic, new UIPaintArgs(screenRect, toScreen, 0f, clip, blocks, canvas));
                    }
                    else
                    {
                        visitor.Visit(graphic, args);
                    }
                }
            }
        }

        var childClip = clip;
        if (clips && rt != null)
        {
            childClip = clip.Intersect(screenRect);
            visitor.PushClip(childClip);
        }

        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.GetComponent<Canvas>() is { } nested && !nested.IsActiveAndEnabled)
            {
                continue;
            }

            WalkNode(child, canvas, map, alpha, blocks, childClip, visitor);
        }

        if (clips && rt != null)
        {
            visitor.PopClip();
        }
    }
}
