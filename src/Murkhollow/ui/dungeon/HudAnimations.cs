/*
 * Builds the small clips that HUD objects play, each as timed scale, tint or callback steps. Every
 * Add method puts a new Animator on the object it is given, registers clips with its player, then
 * adds a state under each clip's name, so the strings in the two lists must match the clip names.
 * A step gives its target, duration, ease, delay and starting value; steps chain by making one's
 * delay equal the time already used. The warnings alone change state through parameters; the other
 * animators get no transitions here.
 */
using System.Numerics;
using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>The dungeon screens' stock clips: torch states, narrator box, warnings, portrait reactions, pop-ups.</summary>
public static class HudAnimations
{
    public static readonly string[] TorchStates = { "torch_down", "torch_dec", "torch_burn", "torch_inc" };
    public static readonly string[] PortraitStates = { "idle", "attack", "hurt", "hit", "skill", "dodge", "die" };

    /// <summary>The torch flame: dims out, flickers smaller, flares up, grows.</summary>
    public static Animator AddTorch(GameObject flame)
    {
        var animator = flame.AddComponent<Animator>();
        var player = animator.Player;
        // Unlike the other torch clips, this one has no step back to full size, so it ends at 0.7
        // scale with the dim tint.
        player.AddClip(new AnimationClip("torch_down")
            .Scale(new Vector3(0.7f, 0.7f, 1), 0.35f, Ease.OutQuad, 0f, Vector3.One)
            .Tint(new Color(0.45f, 0.42f, 0.4f, 0.8f), 0.35f));
        // Shrinks to 0.85 in 0.12 s, then returns to full size over 0.2 s, ending at 0.32 s.
        player.AddClip(new AnimationClip("torch_dec")
            .Scale(new Vector3(0.85f, 0.85f, 1), 0.12f, Ease.OutQuad, 0f, Vector3.One)
            .Scale(Vector3.One, 0.2f, Ease.OutBack, 0.12f, new Vector3(0.85f, 0.85f, 1))
            .Tint(HudStyle.Torch, 0.1f));
        // Starts at 0.6 scale and white, peaks at 1.45 after 0.18 s and settles at full size at
        // 0.48 s.
        player.AddClip(new AnimationClip("torch_burn")
            .Scale(new Vector3(1.45f, 1.45f, 1), 0.18f, Ease.OutQuad, 0f, new Vector3(0.6f, 0.6f, 1))
            .Scale(Vector3.One, 0.3f, Ease.OutBack, 0.18f, new Vector3(1.45f, 1.45f, 1))
            .Tint(HudStyle.Torch, 0.2f, Ease.Linear, 0f, Color.White));
        player.AddClip(new AnimationClip("torch_inc")
            .Scale(new Vector3(1.2f, 1.2f, 1), 0.12f, Ease.OutQuad, 0f, Vector3.One)
            .Scale(Vector3.One, 0.2f, Ease.OutBack, 0.12f, new Vector3(1.2f, 1.2f, 1))
            .Tint(HudStyle.Torch, 0.1f));
        foreach (var s in TorchStates)
        {
            animator.AddState(s);
        }

        animator.DefaultState = null;
        return animator;
    }

    /// <summary>The narrator box: fades in; "dialog_end" waits a moment, fades out and hides the box.</summary>
    public static Animator AddNarrator(GameObject box)
    {
        var animator = box.AddComponent<Animator>();
        var player = animator.Player;
        player.AddClip(new AnimationClip("dialog_start").Call((go, t) => SetAlpha(go, t), 0.25f, Ease.OutQuad));
        // The fade starts after a 2.2 s delay and takes 0.4 s, so the box stays readable and is
        // gone at about 2.6 s.
        player.AddClip(new AnimationClip("dialog_end").Call((go, t) => SetAlpha(go, 1 - t), 0.4f, Ease.InQuad, 2.2f));
        // Only the end of the fade-out deactivates the box. Nothing here activates it again, so
        // that falls to the code that opens the next dialog.
        player.ClipEnded += clip =>
        {
            if (clip == "dialog_end")
            {
                box.SetActive(false);
            }
        };
        animator.AddState("dialog_start");
        animator.AddState("dialog_end");
        animator.DefaultState = null;
        return animator;
    }

    /// <summary>Warning signs that pulse while "LightWarning" or "HPWarning" holds.</summary>
    public static Animator AddWarnings(GameObject holder, string lightPath, string hpPath)
    {
        var animator = holder.AddComponent<Animator>();
        // Both signs share one 0.8 s loop, 0.4 s up and 0.4 s down, so they pulse together
        // whichever warning is set.
        var pulse = new AnimationClip("warn", loop: true)
            .Scale(new Vector3(1.25f, 1.25f, 1), 0.4f, Ease.InOutQuad, 0f, Vector3.One, lightPath)
            .Scale(Vector3.One, 0.4f, Ease.InOutQuad, 0.4f, new Vector3(1.25f, 1.25f, 1), lightPath)
            .Scale(new Vector3(1.25f, 1.25f, 1), 0.4f, Ease.InOutQuad, 0f, Vector3.One, hpPath)
            .Scale(Vector3.One, 0.4f, Ease.InOutQuad, 0.4f, new Vector3(1.25f, 1.25f, 1), hpPath);
        animator.Player.AddClip(pulse);
        animator.Player.AddClip(new AnimationClip("calm"));
        animator.AddState("calm");
        animator.AddState("warn");
        // Two separate transitions let either flag start the pulse, while the way back chains both
        // conditions, so one cleared flag does not stop it while the other holds.
        animator.AddTransition("calm", "warn").When(UIDungeonController.LightWarning);
        animator.AddTransition("calm", "warn").When(UIDungeonController.HPWarning);
        animator.AddTransition("warn", "calm").When(UIDungeonController.LightWarning, false).When(UIDungeonController.HPWarning, false);
        animator.DefaultState = "calm";
        return animator;
    }

    /// <summary>The hero portrait's reactions in battle.</summary>
    public static Animator AddPortrait(GameObject portrait)
    {
        var animator = portrait.AddComponent<Animator>();
        var player = animator.Player;
        // An empty clip gives the default state something to play without touching scale or tint.
        player.AddClip(new AnimationClip("idle"));
        player.AddClip(Punch("attack", new Vector3(1.15f, 1.15f, 1)));
        player.AddClip(Punch("skill", new Vector3(1.25f, 1.25f, 1)));
        player.AddClip(Flash("hurt", HudStyle.Blood));
        player.AddClip(Flash("hit", HudStyle.Blood));
        player.AddClip(Punch("dodge", new Vector3(0.9f, 0.9f, 1)));
        // There is no step back to white, so the clip ends on the dark tint.
        player.AddClip(new AnimationClip("die").Tint(new Color(0.3f, 0.3f, 0.3f), 0.6f));
        foreach (var s in PortraitStates)
        {
            animator.AddState(s);
        }

        animator.DefaultState = "idle";
        return animator;
    }

    /// <summary>A pop-up's "start": rises, then fades out.</summary>
    public static Animator AddPopUp(GameObject popup, float rise = 70f, float duration = 1.2f)
    {
        var animator = popup.AddComponent<Animator>();
        // Captured by the clip's callback, so each pop-up keeps its own base position between
        // calls.
        var start = Vector2.Zero;
        animator.Player.AddClip(new AnimationClip(UIInfoEffect.StartState)
            .Call((go, t) =>
            {
                var rt = go.GetComponent<RectTransform>();
                if (rt == null)
                {
                    return;
                }

                // The base is read when progress is 0, and later calls add the rise to it rather
                // than to the moving position. A replay therefore starts from wherever the pop-up
                // then stands.
                if (t <= 0f)
                {
                    start = rt.AnchoredPosition;
                }

                rt.AnchoredPosition = start + new Vector2(0, rise * t);
            }, duration, Ease.OutQuad)
            .Call((go, t) => SetAlpha(go, t < 0.15f ? t / 0.15f : 1f), duration * 0.5f)
            .Call((go, t) => SetAlpha(go, 1f - t), duration * 0.35f, Ease.InQuad, duration * 0.65f));
        // With the default 1.2 s duration, the fade-in step ends at 0.6 s and the fade-out runs
        // from 0.78 s to 1.2 s, so the two never write alpha at the same time.
        animator.AddState(UIInfoEffect.StartState);
        animator.DefaultState = null;
        return animator;
    }

    /// <summary>
    /// Does nothing on an object without a CanvasGroup. Values outside 0 to 1 are clamped, so 1.1
    /// sets 1.
    /// </summary>
    public static void SetAlpha(GameObject go, float a)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.Alpha = Math.Clamp(a, 0f, 1f);
        }
    }

    /// <summary>
    /// Scales from full size to the target in 0.1 s and back by 0.3 s. The second step starts from
    /// the same target, which avoids a jump; a target below 1, as for dodge, shrinks instead.
    /// </summary>
    private static AnimationClip Punch(string name, Vector3 to) =>
        new AnimationClip(name)
            .Scale(to, 0.1f, Ease.OutQuad, 0f, Vector3.One)
            .Scale(Vector3.One, 0.2f, Ease.OutBack, 0.1f, to);

    /// <summary>
    /// Reaches the colour in 0.08 s and fades back to white by 0.38 s, so the portrait is left
    /// untinted.
    /// </summary>
    private static AnimationClip Flash(string name, Color c) =>
        new AnimationClip(name)
            .Tint(c, 0.08f, Ease.Linear, 0f, Color.White)
            .Tint(Color.White, 0.3f, Ease.OutQuad, 0.08f, c);
}
