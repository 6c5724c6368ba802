/*
 * Checks the UI layout sums and the text engine against numbers worked out by hand. The first
 * tests build RectTransforms under a canvas and compare rectangles in canvas units, where y points
 * up, and in window pixels, where it points down. Layout groups take effect through UILayout.Run,
 * so it is called before their children are read. The wrapping tests use EstimatedFontFace, whose
 * simple widths need no font file; the last test loads the shipped fonts.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow.Tests.EngineUI;

[Collection("EngineUI")]
public class LayoutAndTextTests
{
    /// <summary>
    /// The scale is measured against 1280x720. For 1920x1200 the ratios are 1.5 and 1.6667, and
    /// halfway between them on a log scale is the square root of 1.5 * 1.6667 = 2.5, which is
    /// 1.5811, not the plain mean 1.5833.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1080, 0f, 2f)]
    [InlineData(2560, 1080, 1f, 1.5f)]
    [InlineData(1920, 1200, 0.5f, 1.5811388f)]
    public void Scaler_blends_width_and_height_on_a_log_scale(float w, float h, float match, float expected)
    {
        var s = new UITestScene(w, h);
        var canvas = s.ScreenCanvas();
        canvas.GetComponent<CanvasScaler>().MatchWidthOrHeight = match;
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Canvas units times the scale must give back the window width.
        Assert.Equal(w / expected, canvas.RectTransform.Size.X, 2);
    }

    [Fact]
    public void Stretched_anchors_give_the_rect_in_canvas_units_and_window_pixels()
    {
        var s = new UITestScene(1920, 1080);
        var canvas = s.ScreenCanvas();
        canvas.GetComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var parent = RectTransform.Create("parent", canvas.Transform, new Vector2(400, 300));
        parent.AnchoredPosition = new Vector2(100, 0);
        var child = RectTransform.Create("child", parent.Transform);
        // Anchors are fractions of the 400x300 parent and the offsets move the edges from there.
        // The left edge is 540 + 0.1 * 400 + 10 = 590, and the right is 540 + 0.9 * 400 - 10 =
        // 890.
        child.AnchorMin = new Vector2(0.1f, 0.2f);
        child.AnchorMax = new Vector2(0.9f, 1f);
        child.OffsetMin = new Vector2(10, 5);
        child.OffsetMax = new Vector2(-10, -5);

        // Parent: centred on (740, 360) in 1280x720 canvas units -> x 540..940, y 210..510.
        var r = child.CanvasRect;
        Assert.Equal(540 + 40 + 10, r.X, 3);
        Assert.Equal(210 + 60 + 5, r.Y, 3);
        Assert.Equal(400 * 0.8f - 20, r.Width, 3);
        Assert.Equal(300 * 0.8f - 10, r.Height, 3);

        var px = child.ScreenRect;
        Assert.Equal(r.X * 1.5f, px.X, 2);
        // The window's Y is the distance from its top edge down to the rect's top, so it is taken
        // from YMax: 1080 - 505 * 1.5 = 322.5.
        Assert.Equal(1080 - r.YMax * 1.5f, px.Y, 2);
        Assert.Equal(r.Width * 1.5f, px.Width, 2);

        child.SetSizeWithCurrentAnchors(RectAxis.Horizontal, 100);
        Assert.Equal(100, child.Size.X, 3);
        // SizeDelta is the size beyond the anchors' span. They span 0.8 * 400 = 320, so a width of
        // 100 needs -220.
        Assert.Equal(100 - 320, child.SizeDelta.X, 3);

        // Scale works around the pivot and carries over to the children.
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        // Halving 400x300 around the centre at (740, 360) gives 200x150 starting at 740 - 100 =
        // 640 and 360 - 75 = 285.
        Assert.Equal(new UIRect(640, 285, 200, 150), parent.CanvasRect);
    }

    [Fact]
    public void Layout_groups_place_children_with_padding_spacing_and_preferred_sizes()
    {
        var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var list = RectTransform.Create("list", canvas.Transform, new Vector2(300, 400));
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new RectOffset(10, 10, 20, 0);
        v.Spacing = 5;
        v.ChildControlWidth = true;
        v.ChildForceExpandWidth = true;
        v.ChildControlHeight = true;
        var a = RectTransform.Create("a", list.Transform);
        a.GameObject.AddComponent<LayoutElement>().PreferredHeight = 50;
        var b = RectTransform.Create("b", list.Transform);
        b.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        var hidden = RectTransform.Create("hidden", list.Transform);
        hidden.GameObject.SetActive(false);

        UILayout.Run(canvas.RectTransform);
        var top = list.CanvasRect.YMax;
        // The width is the list's 300 less 10 of padding on each side. Children are stacked
        // downwards from the top, below the 20 of top padding.
        Assert.Equal(new UIRect(list.CanvasRect.X + 10, top - 20 - 50, 280, 50), a.CanvasRect);
        Assert.Equal(top - 20 - 50 - 5, b.CanvasRect.YMax, 3);
        // The inactive child adds neither height nor a second spacing.
        Assert.Equal(20 + 50 + 5 + 30, LayoutUtility.GetPreferredSize(list).Y, 3);

        var gridRt = RectTransform.Create("grid", canvas.Transform, new Vector2(250, 400));
        var grid = gridRt.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var cells = Enumerable.Range(0, 3).Select(i => RectTransform.Create("c" + i, gridRt.Transform)).ToList();
        var fitter = gridRt.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;

        UILayout.Run(canvas.RectTransform);
        var g = gridRt.CanvasRect;
        // Two columns fit in 250 (100 + 10 + 100 = 210), a third would need 320. Three cells
        // therefore make two rows, and the fitter brings the height from 400 down to 50 + 10 + 50
        // = 110.
        Assert.Equal(110, g.Height, 3);
        // Centring shares the 40 units left over, 20 on each side. The lone third cell still
        // starts in the first column and is not centred by itself.
        Assert.Equal(g.X + 20, cells[0].CanvasRect.X, 3);
        Assert.Equal(g.X + 130, cells[1].CanvasRect.X, 3);
        Assert.Equal(g.X + 20, cells[2].CanvasRect.X, 3);
        Assert.Equal(g.YMax - 60, cells[2].CanvasRect.YMax, 3);
    }

    [Fact]
    public void Rich_text_reads_colour_tags_and_bold_and_keeps_unknown_tags()
    {
        var runs = RichText.Parse("HP <color=red>-3</color> <b>gold <color=#00FF00>+5</color></b> <foo> <color=nope>x</color>");
        Assert.Equal("HP ", runs[0].Text);
        Assert.Null(runs[0].Color);
        Assert.Equal("-3", runs[1].Text);
        Assert.True(Color.TryParse("red", out var red));
        Assert.Equal(red, runs[1].Color);
        // Run 2, skipped here, is the plain space between the red number and the bold text. Nested
        // tags add up: "+5" is green and still bold.
        Assert.Equal(new TextRun("gold ", null, true), runs[3]);
        Assert.Equal(new TextRun("+5", new Color(0, 1, 0), true), runs[4]);
        // A tag that is not understood, or a colour that cannot be read, stays in the text as
        // written.
        Assert.Equal(" <foo> <color=nope>x", runs[5].Text);
        Assert.False(runs[5].Bold);

        Assert.Equal("a-3b", RichText.Strip("a<color=#FF000080>-3</color>b"));
        var half = RichText.Parse("<color=#FF000080>x</color>")[0].Color.Value;
        // The last two of eight hex digits are the alpha: 80 in hex is 128.
        Assert.Equal(128 / 255f, half.A, 3);
    }

    /// <summary>
    /// Lays text out at size 10, so one em is 10 units. The default height of 1000 is large enough
    /// that these short texts are not cut off.
    /// </summary>
    private static TextLayoutResult Wrap(string text, float width, float height = 1000) =>
        TextLayout.Layout(text, new TextSettings(10, new Vector2(width, height)), new EstimatedFontFace());

    [Fact]
    public void Chinese_text_breaks_between_characters_but_not_before_closing_punctuation()
    {
        // Wide characters are one em (10 units): five fit on a 50-unit line.
        var r = Wrap("勇者发现了宝箱，里面有金币。", 50);
        var lines = r.Lines.Select(l => l.Text).ToList();
        Assert.Equal("勇者发现了", lines[0]);
        Assert.Equal("宝箱，里面", lines[1]);
        foreach (var line in lines)
        {
            Assert.DoesNotContain(line[0], "，。");
        }

        // A comma that would open a line is pulled down with the character before it.
        var tight = Wrap("一二三四五，六", 50).Lines.Select(l => l.Text).ToList();
        // Five characters would fit, but then the comma would open the second line, so the first
        // line stops at four.
        Assert.Equal(new[] { "一二三四", "五，六" }, tight);
    }

    [Fact]
    public void Latin_text_breaks_at_spaces_and_splits_only_words_longer_than_a_line()
    {
        var est = new EstimatedFontFace();
        float word = (est.Advance('a') * 4) * 10;
        var r = Wrap("aaaa aaaa aaaa", word * 2 + 3);
        Assert.Equal(new[] { "aaaa aaaa ", "aaaa" }, r.Lines.Select(l => l.Text));
        // The trailing space stays in the line's text but not in its width, which counts just the
        // space between the words.
        Assert.Equal(word * 2 + est.Advance(' ') * 10, r.Lines[0].Width, 3);

        var split = Wrap("aaaaaaaaaa", word);
        Assert.Equal(new[] { "aaaa", "aaaa", "aa" }, split.Lines.Select(l => l.Text));

        // Mixed text: the Latin word stays whole next to Chinese.
        var mixed = Wrap("金币 Gold 金币", 60).Lines.Select(l => l.Text.Trim()).ToList();
        // Finding "Gold" within a single line shows that it was not split.
        Assert.Contains(mixed, l => l.Contains("Gold"));
    }

    [Fact]
    public void Truncation_alignment_and_best_fit()
    {
        var s = new UITestScene();
        var canvas = s.ScreenCanvas();
        var rt = RectTransform.Create("label", canvas.Transform, new Vector2(100, 30));
        var label = rt.GameObject.AddComponent<Label>();
        label.FontSize = 10;
        // Thirty wide characters at 10 units each fill three lines of the 100-unit label. They
        // need 36 units of height, and the label has 30.
        label.Text = "一二三四五六七八九十一二三四五六七八九十一二三四五六七八九十";

        var layout = label.GetLayout();
        Assert.Equal(2, layout.Lines.Count); // 12-unit lines, 30 units high
        Assert.True(layout.Truncated);

        label.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, label.GetLayout().Lines.Count);

        label.Text = "一二";
        label.Alignment = TextAnchor.MiddleRight;
        var line = label.GetLayout().Lines[0];
        // Two characters take 20 units, so right alignment starts the first at 100 - 20 = 80.
        Assert.Equal(80, line.Glyphs[0].X, 3);
        Assert.Equal((30 - 12) / 2f, line.Y, 3);

        label.Text = "一二三四五六七八九十";
        label.ResizeTextForBestFit = true;
        label.ResizeTextMinSize = 4;
        label.ResizeTextMaxSize = 40;
        // Size 12 makes two lines of eight and two that fit 30 units; 13 would need 31.2.
        var fit = label.GetLayout();
        Assert.Equal(12, fit.FontSize);
        Assert.False(fit.Truncated);
        // The preferred width comes from the set font size, ten characters at 10 units, and not
        // from the best-fit size of 12.
        Assert.Equal(100, label.PreferredWidth, 3);
    }

    [Fact]
    public void Font_library_collects_characters_and_the_shipped_font_covers_every_language()
    {
        var s = new UITestScene();
        var lib = FontLibrary.Instance;
        // The library is a shared instance, so its version is compared with the value read here
        // and not with a fixed number.
        int before = lib.Version;
        Assert.True(lib.Contains('é'));
        FontLibrary.AddText("骑士 騎士");
        FontLibrary.AddText("骑士");
        Assert.True(lib.Contains('騎'));
        // The first text brings three new characters, as 士 occurs twice, and the second brings
        // none. The count holds just while none of the three was in the library before.
        Assert.Equal(before + 3, lib.Version);

        var root = FontLibrary.FindContentRoot();
        Assert.NotNull(root);
        Assert.True(lib.LoadDefaultFace(root));
        var face = lib.GetFace();
        Assert.IsType<TrueTypeFontFace>(face);
        foreach (char c in "AzÀÂÆÇÉÈÊËÎÏÔŒÙÛÜŸàâæçéèêëîïôœùûüÿÄÖäöß€«»“”‘’…–—设置開始遊戲騎士與龍戰鬥，。！？（）")
        {
            Assert.True(face.HasGlyph(c), $"missing {c}");
        }

        // A simplified or shared character and a traditional one must be equally wide, as line
        // breaking in Chinese counts on even columns.
        Assert.Equal(face.Advance('中'), face.Advance('國'), 3);

        // The title face has Latin only; Chinese in a title is measured and drawn with the default face.
        Assert.True(lib.LoadShippedFaces(root));
        var title = lib.GetFace(FontLibrary.TitleFaceName);
        Assert.NotSame(face, title);
        Assert.Same(title, title.Resolve('É'));
        Assert.Same(lib.GetFace(), title.Resolve('设'));
        var mixed = TextLayout.Layout("É设", new TextSettings(10, new Vector2(1000, 100)), title);
        // The second glyph is measured with the default face even though the layout was given the
        // title face.
        Assert.Equal(face.Advance('设') * 10, mixed.Lines[0].Glyphs[1].Advance, 3);
        Assert.True(face.Advance('i') < face.Advance('M'));
        Assert.NotNull(s);
    }
}
