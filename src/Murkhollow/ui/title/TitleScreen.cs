/*
 * Builds the title screen in code and wires its buttons. Build makes the root, adds the fade clips
 * and the view that plays them, then lays out the backdrop, title, rule, subtitle and buttons, and
 * hands back the root object. No reference to the controller is kept: each click looks up
 * TitleSceneController.Current at that moment, so the screen can be built before the controller
 * exists, and a click while there is none does nothing.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The title screen shown over the title scene's torch-lit archway: the game's name in the display face,
/// a subtitle, the play button and a row of smaller buttons. The buttons go to the title scene's controller.
/// </summary>
public static class TitleScreen
{
    public static GameObject Build()
    {
        var root = UITheme.Root(GameScenes.TitleScene);
        // The fades go on before the view, because the view's Init looks for the AnimationPlayer
        // on this same object and plays the fade-in from it.
        UIAnimations.AddFades(root.GameObject, 0.6f, false);
        root.GameObject.AddComponent<TitleScreenView>();

        // A soft dark pool behind the buttons keeps them readable over the torchlight.
        var shade = UIFactory.CreateImage("Shade", root, new Vector2(1500, 620), UITheme.Glow, new Color(0, 0, 0, 0.75f));
        // The negative offset drops part of the pool below the lower edge. Like the other backdrop
        // images it is decoration only, so it takes no pointer hits.
        shade.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, -300));
        shade.RaycastTarget = false;
        var topShade = UIFactory.CreateImage("TopShade", root, new Vector2(1400, 460), UITheme.Glow, new Color(0, 0, 0, 0.55f));
        topShade.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, 60));
        topShade.RaycastTarget = false;

        var glow = UIFactory.CreateImage("TitleGlow", root, new Vector2(900, 240), UITheme.Glow, UITheme.Ember.WithAlpha(0.22f));
        glow.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -70));
        glow.RaycastTarget = false;

        var title = UITheme.LocalizedText("Title", root, "game_title", 128, UITheme.Gold);
        title.FontName = UITheme.TitleFont;
        title.OutlineColor = new Color(0.12f, 0.05f, 0.02f, 0.95f);
        title.OutlineWidth = 3f;
        // The title may run past its box rather than wrap or be cut, so a long translated name
        // stays whole on one line.
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        title.VerticalOverflow = VerticalWrapMode.Overflow;
        // The anchors span the parent's whole top edge, so a SizeDelta width of 0 means exactly
        // the parent's width. With the pivot at the top, the box runs from 92 to 262 units below
        // the edge, just above the rule at 272. Moving or resizing one means checking the other.
        title.RectTransform.AnchorMin = new Vector2(0, 1);
        title.RectTransform.AnchorMax = new Vector2(1, 1);
        title.RectTransform.Pivot = new Vector2(0.5f, 1);
        title.RectTransform.SizeDelta = new Vector2(0, 170);
        title.RectTransform.AnchoredPosition = new Vector2(0, -92);

        var rule = UIFactory.CreateImage("Rule", root, new Vector2(460, 2), null, UITheme.Gold.WithAlpha(0.7f));
        rule.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(0, -272));
        rule.RaycastTarget = false;
        // The rule is 460 wide, so its ends lie at -230 and 230, and the gems are anchored 10
        // units beyond them. The eighth of a turn makes each square a diamond. A change to the
        // rule's width has to be carried over to these offsets by hand.
        foreach (float x in new[] { -240f, 240f })
        {
            var gem = UIFactory.CreateImage("Gem", root, new Vector2(10, 10), null, UITheme.Gold);
            gem.RectTransform.AnchorTo(TextAnchor.UpperCenter, new Vector2(x, -268));
            gem.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            gem.RaycastTarget = false;
        }

        var subtitle = UITheme.LocalizedText("Subtitle", root, "title_subtitle", 30, UITheme.Parchment);
        subtitle.OutlineColor = new Color(0, 0, 0, 0.7f);
        // Unlike the title, the subtitle keeps to its 900 by 48 box: a long translation shrinks
        // from size 30 down to 18 at the smallest.
        subtitle.ResizeTextForBestFit = true;
        subtitle.ResizeTextMinSize = 18;
        subtitle.ResizeTextMaxSize = 30;
        subtitle.RectTransform.AnchorMin = new Vector2(0.5f, 1);
        subtitle.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        subtitle.RectTransform.Pivot = new Vector2(0.5f, 1);
        subtitle.RectTransform.SizeDelta = new Vector2(900, 48);
        subtitle.RectTransform.AnchoredPosition = new Vector2(0, -290);

        var play = UITheme.TextButton("Play", root, "title_start", new Vector2(340, 80), () => TitleSceneController.Current?.OnGoToHome());
        play.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2(0, 190));
        var playLabel = play.GetComponentInChildren<TextLabel>(true);
        // Both sizes are raised together: the best-fit ceiling would otherwise hold the label
        // below the new font size.
        playLabel.ResizeTextMaxSize = 36;
        playLabel.FontSize = 36;

        var row = new (string Name, string Key, Action Click)[]
        {
            ("Settings", "title_settings", () => TitleSceneController.Current?.OnSettings()),
            ("Help", "title_help", () => TitleSceneController.Current?.OnGetHelp()),
            ("Cloud", "title_cloud", () => TitleSceneController.Current?.OnCloud()),
        };
        for (int i = 0; i < row.Length; i++)
        {
            var b = UITheme.TextButton(row[i].Name, root, row[i].Key, new Vector2(210, 58), row[i].Click, false);
            // Subtracting 1 centres exactly three buttons: they land at -232, 0 and 232, and with
            // a width of 210 that leaves gaps of 22. A fourth entry would land at 464 and pull the
            // row off centre, so the offset must change with the row's length.
            b.RectTransform.AnchorTo(TextAnchor.LowerCenter, new Vector2((i - 1) * 232, 104));
        }

        var version = UITheme.Text("Version", root, "v" + AppVersion.Version.ToString(), 18, UITheme.TextDim.WithAlpha(0.7f), TextAnchor.LowerRight);
        // The label fills the parent, and its lower-right alignment puts the text in the corner;
        // the insets keep it 18 units from the right edge and 12 from the bottom.
        version.RectTransform.StretchToParent(0, 18, 0, 12);
        return root.GameObject;
    }
}

/// <summary>The title screen itself: fades in when shown; the title scene's controller does the work.</summary>
public class TitleScreenView : BehaviourEx
{
    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        GetComponent<AnimationPlayer>()?.Play(UIAnimations.FadeIn);
    }
}
