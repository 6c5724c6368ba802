/*
 * Describes an animation as a list of tracks with a name, a loop flag and a length; it holds no
 * playback position. The chaining helpers build a track and pass it to Add, which returns the clip
 * so that calls can be strung together. AnimationPlayer pairs its targets with Tracks by index and
 * reads Length to know when to finish or wrap.
 */
using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>
/// A named set of tweens played together by an <see cref="AnimationPlayer"/>. Its length is the end of its
/// last track unless set. Build with the chaining helpers:
/// <c>new AnimationClip("pop").Scale(Vector3.One * 1.2f, 0.1f, Ease.OutQuad).Fade(0f, 0.3f, delay: 0.1f)</c>.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>
    /// Null means the length follows the tracks; once set, it stays fixed even if later tracks end
    /// after it.
    /// </summary>
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    public string Name { get; }

    public bool Loop { get; set; }

    /// <summary>
    /// A track added while the clip plays counts towards Length at once, but is not applied until
    /// the player resolves its targets again.
    /// </summary>
    public List<AnimationTrack> Tracks { get; } = new();

    public float Length
    {
        get
        {
            if (_length.HasValue)
            {
                return _length.Value;
            }

            // Tracks ending at 0.1 and at 0.1 + 0.3 give 0.4. With no tracks the result is 0, and
            // a clip that does not loop then finishes inside Play.
            float end = 0f;
            foreach (var t in Tracks)
            {
                end = Math.Max(end, t.End);
            }

            return end;
        }
        // A length shorter than the tracks cuts them off: at 0.2, a track with delay 0.1 and
        // duration 0.3 stops a third of the way.
        set => _length = Math.Max(0f, value);
    }

    public AnimationClip Add(AnimationTrack track)
    {
        Tracks.Add(track);
        return this;
    }

    public AnimationClip Move(Vector3 to, float duration, Ease ease = Ease.Linear, float delay = 0f, Vector3? from = null, string path = "") =>
        Add(new PositionTrack { To = to, From = from, Duration = duration, Ease = ease, Delay = delay, Path = path });

    public AnimationClip Scale(Vector3 to, float duration, Ease ease = Ease.Linear, float delay = 0f, Vector3? from = null, string path = "") =>
        Add(new ScaleTrack { To = to, From = from, Duration = duration, Ease = ease, Delay = delay, Path = path });

    /// <summary>
    /// EulerInterpolation stays off here, so the turn takes the shortest arc and 0 to 360 degrees
    /// shows no spin.
    /// </summary>
    public AnimationClip Rotate(Vector3 toEuler, float duration, Ease ease = Ease.Linear, float delay = 0f, Vector3? fromEuler = null, string path = "") =>
        Add(new RotationTrack { To = toEuler, From = fromEuler, Duration = duration, Ease = ease, Delay = delay, Path = path });

    public AnimationClip Fade(float to, float duration, Ease ease = Ease.Linear, float delay = 0f, float? from = null, string path = "") =>
        Add(new AlphaTrack { To = to, From = from, Duration = duration, Ease = ease, Delay = delay, Path = path });

    public AnimationClip Tint(Color to, float duration, Ease ease = Ease.Linear, float delay = 0f, Color? from = null, string path = "") =>
        Add(new ColorTrack { To = to, From = from, Duration = duration, Ease = ease, Delay = delay, Path = path });

    /// <summary>Frames of a grid texture at <paramref name="framesPerSecond"/>.</summary>
    public AnimationClip Frames(int columns, int rows, int frameCount, float framesPerSecond, float delay = 0f, string path = "")
    {
        // Uses the track's own rule that 0 means every cell, so the duration fits: 4 x 2 cells at
        // 8 a second last 1 second.
        int n = frameCount > 0 ? frameCount : columns * rows;
        return Add(new FrameTrack
        {
            Columns = columns,
            Rows = rows,
            FrameCount = frameCount,
            Duration = framesPerSecond > 0f ? n / framesPerSecond : 0f,
            Delay = delay,
            Path = path,
        });
    }

    /// <summary>Whole pictures in turn at <paramref name="framesPerSecond"/>.</summary>
    public AnimationClip Frames(IReadOnlyList<Texture2D> textures, float framesPerSecond, float delay = 0f, string path = "") =>
        Add(new FrameTrack
        {
            Textures = textures,
            Duration = framesPerSecond > 0f ? textures.Count / framesPerSecond : 0f,
            Delay = delay,
            Path = path,
        });

    /// <summary>
    /// The delegate also runs during the delay, with the eased value of progress 0, so it must bear
    /// repeated calls.
    /// </summary>
    public AnimationClip Call(Action<GameObject, float> apply, float duration, Ease ease = Ease.Linear, float delay = 0f, string path = "") =>
        Add(new CallbackTrack { OnApply = apply, Duration = duration, Ease = ease, Delay = delay, Path = path });

    public override string ToString() => Name;
}
