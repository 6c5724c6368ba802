/*
 * Checks how UIList hands out, takes back and reuses its elements, how the content's height
 * follows the grid, and how UIPanel scales with touch pressure. MakeList builds a list of Row
 * elements under a three-column grid. Row counts its own activations and frees, which tells a
 * reused element from a new one. The touch test feeds one scripted pressure per frame through a
 * static hook on UIPanel.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;
using Murkhollow.Tests.Core;

namespace Murkhollow.Tests.UI;

[Collection("Log")]
public class UIListTests
{
    private sealed class Row : UIListElement
    {
        public int Activations;
        public int Frees;

        /// <summary>
        /// Runs the base method first, which keeps the list's own activation work; the test relies
        /// on ParentList being set afterwards.
        /// </summary>
        public override void OnActive(UIList parent)
        {
            base.OnActive(parent);
            Activations++;
        }

        public override void OnFree() => Frees++;
    }

    /// <summary>
    /// The numbers fix the expected height: a row takes a cell of 50 plus 10 of spacing, and the
    /// vertical padding is 6 + 4. The root stays inactive until the list has its template, content
    /// and grid.
    /// </summary>
    private static UIList MakeList(out GridLayoutGroup grid, out RectTransform content)
    {
        var root = new GameObject("list");
        root.SetActive(false);
        content = RectTransform.Create("Content", root.Transform, new Vector2(300, 10));
        var gridRt = RectTransform.Create("Grid", content);
        grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.CellSize = new Vector2(80, 50);
        grid.Spacing = new Vector2(4, 10);
        grid.Padding = new RectOffset(0, 0, 6, 4);
        var recipe = new Prefab("row", () => new GameObject("row").AddComponent<Row>().GameObject);
        // The template is itself a child of the grid. The list hides it, yet it still counts when
        // rows are worked out.
        var template = new GameObject("row", gridRt).AddComponent<Row>();
        template.Recipe = recipe;
        var list = root.AddComponent<UIList>();
        list.templateItem = template;
        list.content = content;
        list.grid = grid;
        root.SetActive(true);
        return list;
    }

    [Fact]
    public void Elements_are_reused_and_the_content_grows_by_rows_counting_hidden_children()
    {
        using var f = new SpineFixture();
        var list = MakeList(out var grid, out var content);
        Assert.False(list.templateItem.GameObject.ActiveSelf);

        var items = Enumerable.Range(0, 5).Select(_ => list.GetItem()).ToList();
        Assert.All(items, e => Assert.True(e.GameObject.ActiveSelf));
        Assert.All(items, e => Assert.Same(list, e.ParentList));
        // Template + 5 elements = 6 children -> 2 rows of (10 + 50), plus 10 of padding.
        Assert.Equal(130f, content.SizeDelta.Y);
        Assert.Equal(300f, content.SizeDelta.X);

        var freed = (Row)items[1];
        list.FreeItem(freed);
        Assert.False(freed.GameObject.ActiveSelf);
        Assert.Equal(1, freed.Frees);
        // A freed element is handed out again before a new one is made. Its second activation
        // shows that OnActive runs on reuse as well as on first creation.
        Assert.Same(freed, list.GetItem());
        Assert.Equal(2, freed.Activations);

        list.Clear();
        Assert.Empty(list.Items);
        Assert.Equal(5, list.FreeCount);
        list.GetItem();
        list.GetItem();
        // Parked elements stay under the grid: still 6 children, no new clone.
        Assert.Equal(6, grid.Transform.ChildCount);
    }

    [Fact]
    public void A_pressure_touch_scales_the_panel_until_it_is_full_and_a_missing_touch_leaves_it()
    {
        using var f = new SpineFixture();
        // One entry is used per frame: a half press, a missing touch that must leave the scale
        // alone, a full press that ends the effect, and 0.3, which must no longer be applied.
        var pressures = new Queue<float?>(new float?[] { 0.5f, null, 1f, 0.3f });
        UIPanel.TouchPressure = id => id == 7 && pressures.Count > 0 ? pressures.Dequeue() : null;
        try
        {
            var panel = new GameObject("panel").AddComponent<UIPanel>();
            panel.Begin3DTouchEffect(7);
            f.Host.RunFrame();
            Assert.Equal(new Vector3(0.5f, 0.5f, 1), panel.Transform.LocalScale);
            f.Host.RunFrame();
            Assert.Equal(new Vector3(0.5f, 0.5f, 1), panel.Transform.LocalScale);
            f.Host.RunFrame();
            Assert.Equal(Vector3.One, panel.Transform.LocalScale);
            // Full pressure resets the pointer id to -1, so the next frame leaves the panel at
            // full size although the queue still holds 0.3.
            Assert.Equal(-1, panel.TouchPointerId);
            f.Host.RunFrame();
            Assert.Equal(Vector3.One, panel.Transform.LocalScale);
        }
        finally
        {
            // The hook is static, so it is cleared even on failure; otherwise later panels would
            // read from this test's queue.
            UIPanel.TouchPressure = null;
        }
    }
}
