/*
 * Blends colours between timed keys and draws random values between two bounds. Gradient.Add keeps
 * the keys in time order, which Evaluate relies on when it scans for the first key at or after t.
 */
namespace Murkhollow.Engine;

/// <summary>A colour ramp over 0..1 from sorted keys, linear between them.</summary>
public sealed class Gradient
{
    private readonly List<(float Time, Color Color)> _keys = new();

    public Gradient()
    {
    }

    public Gradient(Color start, Color end)
    {
        Add(0f, start);
        Add(1f, end);
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => _keys;

    public Gradient Add(float time, Color color)
    {
        int i = 0;
        // Passing over equal times puts a new key after those already at that time, which allows a
        // hard colour step.
        while (i < _keys.Count && _keys[i].Time <= time)
        {
            i++;
        }

        _keys.Insert(i, (time, color));
        return this;
    }

    public Color Evaluate(float t)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }

        if (t <= _keys[0].Time)
        {
            return _keys[0].Color;
        }

        for (int i = 1; i < _keys.Count; i++)
        {
            if (t <= _keys[i].Time)
            {
                var a = _keys[i - 1];
                var b = _keys[i];
                float span = b.Time - a.Time;
                // With keys at 0.2 and 0.6, t = 0.3 gives 0.1 / 0.4, a quarter of the way from a
                // to b.
                return Color.Lerp(a.Color, b.Color, span <= 0f ? 1f : (t - a.Time) / span);
            }
        }

        return _keys[^1].Color;
    }
}

/// <summary>A value drawn uniformly between two bounds (equal bounds give a constant).</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public static implicit operator MinMax(float value) => new(value, value);

    /// <summary>
    /// Equal bounds return without using up a random number, so constants leave a seeded sequence
    /// untouched.
    /// </summary>
    public float Draw() => Min == Max ? Min : Random.Range(Min, Max);
}
