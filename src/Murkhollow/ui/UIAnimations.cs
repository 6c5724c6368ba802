using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The stock clips of the game's screens. "fadein" and "fadeout" drive the canvas group on the UI's root
/// (and a small scale pop); "go_up_effect" / "go_down_effect" float a number away.
/// </summary>
public static class UIAnimations
{
    public const string FadeIn = "fadein";
    public const string FadeOut = "fadeout";
    public const string GoUp = "go_up_effect";
    public const string GoDown = "go_down_effect";

    public const float FadeTime = 0.2f;

    /// <summary>Adds an animation player with "fadein" and "fadeout" to a UI root.</summary>
    public static AnimationPlayer AddFades(GameObject root, float duration = FadeTime, bool pop = true)
    {
        var player = root.GetComponent<AnimationPlayer>() ?? root.AddComponent<AnimationPlayer>();
        var fadeIn = new AnimationClip(FadeIn).Call((go, t) => SetAlpha(go, t), duration, Ease.OutQuad);
        var fadeOut = new AnimationClip(FadeOut).Call((go, t) => SetAlpha(go, 1 - t), duration * 0.75f, Ease.InQuad);
        if (pop)
        {
            fadeIn.Call((go, t) => PopScale(go, 0.94f + 0.06f * t), duration, Ease.OutBack);
            fadeOut.Call((go, t) => PopScale(go, 1f - 0.04f * t), duration * 0.75f, Ease.InQuad);
        }

        player.AddClip(fadeIn);
        player.AddClip(fadeOut);
        return player;
    }

    /// <summary>Adds the number pop-up clips: a rise (or fall) with a fade at the end.</summary>
    public static AnimationPlayer AddNumberEffects(GameObject root, float distance = 60f, float duration = 0.9f)
    {
        var player = root.GetComponent<AnimationPlayer>() ?? root.AddComponent<AnimationPlayer>();
        player.AddClip(NumberClip(GoUp, distance, duration));
        player.AddClip(NumberClip(GoDown, -distance, duration));
        return player;
    }

    private static AnimationClip NumberClip(string name, float distance, float duration)
    {
        // The clip belongs to one object; it starts from wherever that object stands when it is played.
        var start = System.Numerics.Vector2.Zero;
        return new AnimationClip(name)
            .Call((go, t) =>
            {
                var rt = go.GetComponent<RectTransform>();
                if (rt == null)
                {
                    return;
                }

                if (t <= 0f)
                {
                    start = rt.AnchoredPosition;
                }

                rt.AnchoredPosition = start + new System.Numerics.Vector2(0, distance * t);
            }, duration, Ease.OutQuad)
            .Call((go, t) => SetAlpha(go, 1 - t), duration * 0.4f, Ease.InQuad, duration * 0.6f);
    }

    private static void SetAlpha(GameObject go, float a)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = Math.Clamp(a, 0f, 1f);
        }
    }

    private static void PopScale(GameObject go, float s) => go.Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
}
