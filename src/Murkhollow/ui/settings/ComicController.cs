using Murkhollow.Engine;
using Murkhollow.Engine.UI;

namespace Murkhollow;

/// <summary>
/// The opening comic: its panels come in one after another; when the comic's animation ends (or the player
/// taps past it) the tutorial step it belongs to is finished. When it has a camera it fits the camera's size to
/// the screen's shape, between the 4:3 and the 16:9 sizes.
/// </summary>
public class ComicController : BehaviourEx
{
    public const string UIName = "comic";
    public const string ComicClip = "comic";

    public int size_4_3 = 6;
    public int size_16_9 = 5;
    public Camera cam;

    /// <summary>The panels in reading order (each with a canvas group the animation fades in).</summary>
    public GameObject[] panels = [];
    public AnimationPlayer animator;

    private bool _completed;

    public bool Completed => _completed;

    public override void Init(BehaviourExPool pool)
    {
        base.Init(pool);
        _completed = false;
        if (cam != null)
        {
            var screen = Camera.ScreenSize;
            cam.OrthographicSize = FitSize(size_4_3, size_16_9, screen.X, screen.Y);
        }

        if (animator != null)
        {
            animator.ClipEnded -= OnClipEnded;
            animator.ClipEnded += OnClipEnded;
            animator.Play(ComicClip);
        }
    }

    public override void Release()
    {
        if (animator != null)
        {
            animator.ClipEnded -= OnClipEnded;
        }

        base.Release();
    }

    /// <summary>The camera size for a screen: from the 4:3 size at 4:3 to the 16:9 size at 16:9 and wider.</summary>
    public static float FitSize(int size43, int size169, float width, float height)
    {
        if (height <= 0)
        {
            return size169;
        }

        float t = Math.Clamp((width / height - 1.3333334f) / 0.44444442f, 0f, 1f);
        return size43 + (size169 - size43) * t;
    }

    /// <summary>A tap: the next panel at once, or past the end.</summary>
    public void OnClickSkip()
    {
        if (_completed)
        {
            return;
        }

        if (animator != null && animator.IsPlaying(ComicClip))
        {
            var clip = animator.GetClip(ComicClip);
            int n = Math.Max(1, panels?.Length ?? 1);
            float step = clip.Length / n;
            float next = (MathF.Floor((animator.CurrentTime + 0.001f) / step) + 1) * step;
            // Moving to the end finishes the clip, which completes the comic.
            animator.Advance(MathF.Max(0.001f, next - animator.CurrentTime));
            return;
        }

        AnimationCompleted();
    }

    /// <summary>The comic has been read: the current tutorial step ends, saved as its record says; the comic closes.</summary>
    public void AnimationCompleted()
    {
        if (_completed)
        {
            return;
        }

        _completed = true;
        animator?.Stop();
        var player = PlayerManager.Instance;
        if (player != null)
        {
            var step = DataLookup.GetData<TutorialInfo>(player.Tutorial);
            player.MoveTutorialStep(step != null && step.save);
        }

        var ui = UIManager.Instance;
        if (ui != null && ui.CurrentUIs.Contains(GameObject))
        {
            ui.CloseUI(GameObject);
        }
    }

    private void OnClipEnded(string clip)
    {
        if (clip == ComicClip)
        {
            AnimationCompleted();
        }
    }
}
