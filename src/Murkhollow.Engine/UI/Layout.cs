/*
 * Computes sizes and positions for a tree of UI rectangles in one pass from the root down. At each
 * active object UILayout first lets a ContentSizeFitter set the object's own size, then lets its
 * LayoutGroup place the children inside that size, and then descends. Sizes flow the other way: a
 * group or fitter asks LayoutUtility for a preferred size, which may ask a nested group, and so on
 * down the tree. No results are kept between passes, so changed settings take effect the next time
 * the pass runs.
 */
using System.Numerics;

namespace Murkhollow.Engine.UI;

/// <summary>Margins inside a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    public RectOffset()
    {
    }

    public RectOffset(float left, float right, float top, float bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public float left;
    public float right;
    public float top;
    public float bottom;

    public float Horizontal => left + right;

    public float Vertical => top + bottom;
}

/// <summary>Sizes a child asks of its layout group; negative values mean "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>
    /// Leaves the child out of its parent group's measuring and placing; the layout pass still
    /// visits the child and its descendants.
    /// </summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>
    /// A lower bound applied after the preferred width. A one-line group reads it only for an axis
    /// whose child size it controls.
    /// </summary>
    public float MinWidth { get; set; } = -1;

    public float MinHeight { get; set; } = -1;

    public float PreferredWidth { get; set; } = -1;

    public float PreferredHeight { get; set; } = -1;

    /// <summary>
    /// Above zero, this is the child's share of spare width along a horizontal group, or a request
    /// to fill the width of a vertical one. The group must control child widths for either to
    /// matter.
    /// </summary>
    public float FlexibleWidth { get; set; } = -1;

    public float FlexibleHeight { get; set; } = -1;
}

/// <summary>What a layout reads from an element.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// Preferred size: a layout element's preferred sizes, else what a layout group on it needs, else its graphic's
    /// own wish (a label's text, an image's sprite), else its current size.
    /// </summary>
    public static Vector2 GetPreferredSize(RectTransform rt)
    {
        var current = rt.Size;
        // Minus one marks an axis on which nothing has stated a wish yet.
        var result = new Vector2(-1, -1);
        var group = rt.GameObject.GetComponent<LayoutGroup>();
        // An active group decides alone; graphics on the same object, such as a background image,
        // are then not asked.
        if (group != null && group.IsActiveAndEnabled)
        {
            result = group.ComputePreferredSize(rt);
        }
        else
        {
            foreach (var c in rt.GameObject.Components)
            {
                if (c is Graphic g && g.IsActiveAndEnabled)
                {
                    var p = g.PreferredSize;
                    // With several graphics the larger wish wins on each axis separately.
                    result = new Vector2(MathF.Max(result.X, p.X), MathF.Max(result.Y, p.Y));
                }
            }
        }

        var le = rt.GameObject.GetComponent<LayoutElement>();
        if (le != null && le.IsActiveAndEnabled)
        {
            // Zero counts as a set value and overrides the group or graphic; only negatives are
            // skipped.
            if (le.PreferredWidth >= 0)
            {
                result.X = le.PreferredWidth;
            }

            if (le.PreferredHeight >= 0)
            {
                result.Y = le.PreferredHeight;
            }

            // Applied last, so a preferred 50 with a minimum of 80 gives 80. An unset minimum of
            // -1 changes nothing. With no other wish, a minimum of 30 becomes the answer even if
            // the current size is 100.
            result.X = MathF.Max(result.X, le.MinWidth);
            result.Y = MathF.Max(result.Y, le.MinHeight);
        }

        // The fallback is per axis, so a width can come from a wish while the height stays as it
        // is.
        return new Vector2(result.X < 0 ? current.X : result.X, result.Y < 0 ? current.Y : result.Y);
    }

    /// <summary>
    /// The -1 returned without an active element acts like zero, because the groups test for values
    /// above zero.
    /// </summary>
    public static Vector2 GetFlexible(RectTransform rt)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le != null && le.IsActiveAndEnabled ? new Vector2(le.FlexibleWidth, le.FlexibleHeight) : new Vector2(-1, -1);
    }

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le != null && le.IsActiveAndEnabled && le.IgnoreLayout;
    }

    /// <summary>Places a child by its top-left corner measured from the parent's top-left (y down).</summary>
    internal static void Place(RectTransform child, float x, float y, float w, float h)
    {
        // With both anchors on one point, SizeDelta is the actual size, so the child does not
        // stretch with its parent.
        child.AnchorMin = new Vector2(0, 1);
        child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        var p = child.Pivot;
        // The position refers to the pivot, not the corner: x 10, width 100 and pivot 0.5 give 60;
        // y 20, height 40 and pivot 0.5 give -40, negative because anchored y runs upwards.
        child.AnchoredPosition = new Vector2(x + w * p.X, -(y + h * (1 - p.Y)));
    }
}

/// <summary>Places the active children of its object; the base of the horizontal, vertical and grid groups.</summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset Padding { get; set; } = new();

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>
    /// Returns the participating children in sibling order. The list is new for each call, so
    /// Arrange may reverse it without touching the hierarchy.
    /// </summary>
    internal List<RectTransform> LayoutChildren(RectTransform self)
    {
        var list = new List<RectTransform>();
        var t = self.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            var rt = go.GetComponent<RectTransform>();
            if (go.ActiveInHierarchy && rt != null && !LayoutUtility.Ignored(rt))
            {
                list.Add(rt);
            }
        }

        return list;
    }

    /// <summary>
    /// Reads the size of self, which must therefore be settled before the call.
    /// </summary>
    internal abstract void Arrange(RectTransform self);

    /// <summary>
    /// Measures only; it must not move or resize anything, since it also runs while an ancestor is
    /// being measured.
    /// </summary>
    internal abstract Vector2 ComputePreferredSize(RectTransform self);
}

/// <summary>Shared code of the one-line groups; axis 0 lays out along x, 1 along y (top to bottom).</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set; }

    /// <summary>Sets the children's widths from their preferred/flexible sizes (else their own widths are kept).</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Hands spare width to the children (when controlling it) or fills the cross axis.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    /// <summary>
    /// Affects placement only; the preferred size does not depend on the order.
    /// </summary>
    public bool ReverseArrangement { get; set; }

    protected abstract int Axis { get; }

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private float PaddingAlong(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    internal override Vector2 ComputePreferredSize(RectTransform self)
    {
        var children = LayoutChildren(self);
        int a = Axis;
        float main = 0;
        float cross = 0;
        foreach (var c in children)
        {
            // Measuring may recurse through nested groups, so it is skipped when neither axis is
            // controlled. An axis that is not controlled uses the child's current size.
            var size = Control(0) || Control(1) ? LayoutUtility.GetPreferredSize(c) : c.Size;
            var use = new Vector2(Control(0) ? size.X : c.Size.X, Control(1) ? size.Y : c.Size.Y);
            main += Get(use, a);
            cross = MathF.Max(cross, Get(use, 1 - a));
        }

        // Three children of 50 with spacing 10 and padding 5 on each side need 150 + 20 + 10 =
        // 180. Math.Max keeps an empty group from subtracting a gap.
        main += Spacing * Math.Max(0, children.Count - 1) + PaddingAlong(a);
        cross += PaddingAlong(1 - a);
        return a == 0 ? new Vector2(main, cross) : new Vector2(cross, main);
    }

    internal override void Arrange(RectTransform self)
    {
        var children = LayoutChildren(self);
        if (children.Count == 0)
        {
            return;
        }

        if (ReverseArrangement)
        {
            children.Reverse();
        }

        // From here on, a is the axis the children line up along and b the one across it, so one
        // body serves both directions.
        int a = Axis;
        int b = 1 - a;
        var inner = self.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        float innerMain = Get(inner, a);
        float innerCross = Get(inner, b);
        int n = children.Count;
        var main = new float[n];
        var cross = new float[n];
        var weights = new float[n];
        float total = Spacing * (n - 1);
        float weightSum = 0;
        for (int i = 0; i < n; i++)
        {
            var c = children[i];
            var pref = Control(0) || Control(1) ? LayoutUtility.GetPreferredSize(c) : c.Size;
            var flex = LayoutUtility.GetFlexible(c);
            main[i] = Control(a) ? Get(pref, a) : Get(c.Size, a);
            float crossPref = Control(b) ? Get(pref, b) : Get(c.Size, b);
            // Filling across the line needs control of that axis plus either force expand or a
            // flexible size above zero.
            bool crossFill = Control(b) && (Expand(b) || Get(flex, b) > 0);
            cross[i] = crossFill ? innerCross : crossPref;
            // An explicit flexible size takes precedence; force expand gives the remaining
            // children a weight of 1.
            weights[i] = Get(flex, a) > 0 ? Get(flex, a) : (Expand(a) ? 1 : 0);
            weightSum += weights[i];
            total += main[i];
        }

        // Negative when the children are too large; they then keep their sizes and run past the
        // end, as nothing here shrinks them.
        float free = innerMain - total;
        float gap = Spacing;
        if (free > 0 && weightSum > 0 && Control(a))
        {
            for (int i = 0; i < n; i++)
            {
                // Spare room is split by weight: with 300 inside, children of 50 and 100 and
                // spacing 10, 140 is free; weights 1 and 3 add 35 and 105, giving 85 and 205.
                main[i] += free * weights[i] / weightSum;
            }

            free = 0;
        }
        else if (free > 0 && Expand(a) && !Control(a) && n > 1)
        {
            // Not controlling sizes: spread the children over the spare room.
            gap += free / (n - 1);
            // The room now sits in the gaps, so alignment must not use it again. The n > 1 test
            // avoids a division by zero and leaves a single child to ChildAlignment.
            free = 0;
        }

        float alignMain = a == 0 ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();
        float alignCross = b == 0 ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();
        // Clamped at zero so that overflowing children start at the padding edge rather than
        // before it.
        float pos = MathF.Max(0, free) * alignMain;
        for (int i = 0; i < n; i++)
        {
            // Not clamped: a child of 140 across an inner size of 100 starts at -20 when the
            // alignment factor is 0.5.
            float crossPos = (innerCross - cross[i]) * alignCross;
            if (a == 0)
            {
                LayoutUtility.Place(children[i], Padding.left + pos, Padding.top + crossPos, main[i], cross[i]);
            }
            else
            {
                LayoutUtility.Place(children[i], Padding.left + crossPos, Padding.top + pos, cross[i], main[i]);
            }

            pos += main[i] + gap;
        }
    }
}

public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 0;
}

public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int Axis => 1;
}

/// <summary>
/// Decides how the column count is found; in all three cases the cells are filled row by row.
/// </summary>
public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Places the children in cells of one size, row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);

    public Vector2 Spacing { get; set; }

    public GridConstraint Constraint { get; set; }

    /// <summary>
    /// Used only by the two fixed constraints; values below 1 count as 1.
    /// </summary>
    public int ConstraintCount { get; set; } = 2;

    private int Columns(RectTransform self, int n)
    {
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                return Math.Max(1, ConstraintCount);
            case GridConstraint.FixedRowCount:
                // The columns follow from the number of children: 7 children in 3 rows need 3
                // columns.
                return Math.Max(1, (int)Math.Ceiling(n / (double)Math.Max(1, ConstraintCount)));
            default:
                float inner = self.Size.X - Padding.Horizontal;
                // Adding one spacing makes each column cost a cell plus a gap: 320 inside, cells
                // of 100 and spacing 10 give 330 / 110 = 3. The 0.001 absorbs rounding that would
                // lose a column, and a view narrower than one cell still gets one.
                return Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
        }
    }

    internal override Vector2 ComputePreferredSize(RectTransform self)
    {
        int n = LayoutChildren(self).Count;
        int cols = Columns(self, n);
        int rows = n == 0 ? 0 : (int)Math.Ceiling(n / (double)cols);
        // Columns without children are not counted, but an empty grid still measures one cell
        // wide.
        int shownCols = Math.Min(cols, Math.Max(n, 1));
        // A flexible grid derives its columns from its width, so it returns that width unchanged
        // and only the height follows from the children.
        float w = Constraint == GridConstraint.Flexible ? self.Size.X : Padding.Horizontal + shownCols * CellSize.X + (shownCols - 1) * Spacing.X;
        float h = Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        return new Vector2(w, h);
    }

    internal override void Arrange(RectTransform self)
    {
        var children = LayoutChildren(self);
        int n = children.Count;
        if (n == 0)
        {
            return;
        }

        int cols = Columns(self, n);
        int rows = (int)Math.Ceiling(n / (double)cols);
        // With fewer children than columns, only the used ones count, so a short single row is
        // aligned as a block.
        int usedCols = Math.Min(cols, n);
        float blockW = usedCols * CellSize.X + (usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var inner = self.Size - new Vector2(Padding.Horizontal, Padding.Vertical);
        // The block is aligned as a whole, so a partly filled last row starts at the block's left
        // edge. A block that is too large starts at the padding.
        float x0 = Padding.left + MathF.Max(0, inner.X - blockW) * ChildAlignment.Horizontal();
        float y0 = Padding.top + MathF.Max(0, inner.Y - blockH) * ChildAlignment.VerticalFromTop();
        for (int i = 0; i < n; i++)
        {
            // With 3 columns, child 4 (counting from 0) lands in column 1 of row 1.
            int col = i % cols;
            int row = i / cols;
            LayoutUtility.Place(children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Resizes its own object to its preferred size (a scroll list's content, a label that grows).</summary>
public sealed class ContentSizeFitter : Behaviour
{
    public FitMode HorizontalFit { get; set; }

    public FitMode VerticalFit { get; set; }

    internal void Fit(RectTransform rt)
    {
        // Returns before measuring, which can walk a whole subtree.
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained)
        {
            return;
        }

        // Both axes come from one measurement taken before either size is set, so a wrapped
        // label's height follows the width it has at this moment.
        var pref = LayoutUtility.GetPreferredSize(rt);
        if (HorizontalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, pref.X);
        }

        if (VerticalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, pref.Y);
        }
    }
}

/// <summary>Runs the layout components of a tree, parents before children.</summary>
public static class UILayout
{
    /// <summary>
    /// Does nothing for a null root. The parent of the root is not consulted, so the root keeps its
    /// size unless it has a fitter of its own.
    /// </summary>
    public static void Run(RectTransform root)
    {
        if (root == null)
        {
            return;
        }

        Node(root.GameObject);
    }

    private static void Node(GameObject go)
    {
        // An inactive object ends the descent, so its whole subtree keeps its old layout.
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            // The fitter must run before the group, because Arrange divides up the size the fitter
            // sets. On a child, the fitter runs after the parent's group has placed it and so has
            // the last word on the size.
            var fitter = go.GetComponent<ContentSizeFitter>();
            if (fitter != null && fitter.IsActiveAndEnabled)
            {
                fitter.Fit(rt);
            }

            var group = go.GetComponent<LayoutGroup>();
            if (group != null && group.IsActiveAndEnabled)
            {
                group.Arrange(rt);
            }
        }

        var t = go.Transform;
        // Children come last, when this object's group has already given them their sizes. Objects
        // without a rectangle are still passed through to reach those below.
        for (int i = 0; i < t.ChildCount; i++)
        {
            Node(t.GetChild(i).GameObject);
        }
    }
}
