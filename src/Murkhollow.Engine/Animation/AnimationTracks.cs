using System.Numerics;

namespace Murkhollow.Engine;

/// <summary>
/// One tween of a clip: from <see cref="Delay"/> to <see cref="Delay"/> + <see cref="Duration"/> seconds it drives
/// one property of the object at <see cref="Path"/> (a child path below the player's object; empty for the object itself).
/// A null start value means "wherever it is when the clip starts".
/// </summary>
public abstract class AnimationTrack
{
    public string Path { get; set; } = "";

    public float Delay { get; set; }

    public float Duration { get; set; }

    public Ease Ease { get; set; }

    public float End => Delay + Math.Max(0f, Duration);

    /// <summary>Linear progress 0..1 of this track at clip time <paramref name="time"/>.</summary>
    public float Progress(float time)
    {
        if (time < Delay)
        {
            return 0f;
        }

        return Duration <= 0f ? 1f : Math.Clamp((time - Delay) / Duration, 0f, 1f);
    }

    /// <summary>Called when the clip starts on <paramref name="target"/>: captures start values left open.</summary>
    public virtual void Begin(GameObject target)
    {
    }

    /// <summary>Sets the property for eased progress <paramref name="t"/> (0 = start, 1 = end; may overshoot).</summary>
    public abstract void Apply(GameObject target, float t);
}

public sealed class PositionTrack : AnimationTrack
{
    private Vector3 _from;

    public Vector3? From { get; set; }

    public Vector3 To { get; set; }

    /// <summary>Local position (default) or world position.</summary>
    public bool World { get; set; }

    public override void Begin(GameObject target) => _from = From ?? (World ? target.Transform.Position : target.Transform.LocalPosition);

    public override void Apply(GameObject target, float t)
    {
        var v = t == 1f ? To : _from + (To - _from) * t;
        if (World)
        {
            target.Transform.Position = v;
        }
        else
        {
            target.Transform.LocalPosition = v;
        }
    }
}

public sealed class ScaleTrack : AnimationTrack
{
    private Vector3 _from;

    public Vector3? From { get; set; }

    public Vector3 To { get; set; } = Vector3.One;

    public override void Begin(GameObject target) => _from = From ?? target.Transform.LocalScale;

    public override void Apply(GameObject target, float t) => target.Transform.LocalScale = t == 1f ? To : _from + (To - _from) * t;
}

/// <summary>Local rotation between two orientations given in Euler degrees, along the shortest arc.</summary>
public sealed class RotationTrack : AnimationTrack
{
    private Quaternion _from;
    private Quaternion _to;
    private Vector3 _fromEuler;

    public Vector3? From { get; set; }

    public Vector3 To { get; set; }

    /// <summary>Interpolate the Euler angles themselves, so turns of more than half a circle (a full spin) keep their sense.</summary>
    public bool EulerInterpolation { get; set; }

    public override void Begin(GameObject target)
    {
        _fromEuler = From ?? MathUtil.ToEuler(target.Transform.LocalRotation);
        _from = From.HasValue ? MathUtil.FromEuler(From.Value) : target.Transform.LocalRotation;
        _to = MathUtil.FromEuler(To);
    }

    public override void Apply(GameObject target, float t) =>
        target.Transform.LocalRotation = EulerInterpolation
            ? MathUtil.FromEuler(_fromEuler + (To - _fromEuler) * t)
            : t == 1f ? _to : Quaternion.Slerp(_from, _to, t);
}

/// <summary>Alpha of every <see cref="IColorTarget"/> on the object.</summary>
public sealed class AlphaTrack : AnimationTrack
{
    private float _from;

    public float? From { get; set; }

    public float To { get; set; }

    public override void Begin(GameObject target)
    {
        var c = target.GetComponent<IColorTarget>();
        _from = From ?? (c?.Color.A ?? 1f);
    }

    public override void Apply(GameObject target, float t)
    {
        float a = t == 1f ? To : MathUtil.LerpUnclamped(_from, To, t);
        foreach (var c in target.GetComponents<IColorTarget>())
        {
            c.Color = c.Color.WithAlpha(Math.Clamp(a, 0f, 1f));
        }
    }
}

/// <summary>Colour (with alpha) of every <see cref="IColorTarget"/> on the object.</summary>
public sealed class ColorTrack : AnimationTrack
{
    private Color _from;

    public Color? From { get; set; }

    public Color To { get; set; } = Color.White;

    public override void Begin(GameObject target) => _from = From ?? (target.GetComponent<IColorTarget>()?.Color ?? Color.White);

    public override void Apply(GameObject target, float t)
    {
        var c = t == 1f ? To : Color.Lerp(_from, To, t);
        foreach (var ct in target.GetComponents<IColorTarget>())
        {
            ct.Color = c;
        }
    }
}

/// <summary>
/// Steps through texture frames evenly over the track's duration: cells of a grid laid out left to right,
/// top to bottom (<see cref="Columns"/> x <see cref="Rows"/>), or whole pictures from <see cref="Textures"/>.
/// </summary>
public sealed class FrameTrack : AnimationTrack
{
    public int Columns { get; set; } = 1;

    public int Rows { get; set; } = 1;

    /// <summary>Frames used from the grid; 0 means every cell.</summary>
    public int FrameCount { get; set; }

    public int FirstFrame { get; set; }

    public IReadOnlyList<Texture2D> Textures { get; set; }

    public int Frames => Textures?.Count ?? (FrameCount > 0 ? FrameCount : Math.Max(1, Columns) * Math.Max(1, Rows));

    public int FrameAt(float t) => Math.Clamp((int)(Math.Clamp(t, 0f, 1f) * Frames), 0, Frames - 1);

    public override void Apply(GameObject target, float t)
    {
        int frame = FrameAt(t);
        foreach (var ft in target.GetComponents<ITextureFrameTarget>())
        {
            if (Textures != null)
            {
                ft.SetTextureFrame(Textures[frame], Vector2.Zero, Vector2.One);
                continue;
            }

            int cols = Math.Max(1, Columns);
            int rows = Math.Max(1, Rows);
            int cell = FirstFrame + frame;
            int col = cell % cols;
            int row = cell / cols % rows;
            var scale = new Vector2(1f / cols, 1f / rows);
            // Rows count from the top; the UV window's origin is the bottom-left.
            ft.SetTextureFrame(null, new Vector2(col * scale.X, 1f - (row + 1) * scale.Y), scale);
        }
    }
}

/// <summary>Calls a delegate with the eased progress, for anything else.</summary>
public sealed class CallbackTrack : AnimationTrack
{
    public Action<GameObject, float> OnApply { get; set; }

    public override void Apply(GameObject target, float t) => OnApply?.Invoke(target, t);
}
