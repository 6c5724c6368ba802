namespace Murkhollow;

/// <summary>
/// A curve of (time, value) keys read with straight lines between them; before the first key it holds the first
/// value, after the last the last. The HUD's fades, blinks and arcs are made of these.
/// </summary>
public sealed class HudCurve
{
    private readonly List<(float time, float value)> _keys = new();

    public HudCurve(params (float time, float value)[] keys)
    {
        foreach (var k in keys)
        {
            AddKey(k.time, k.value);
        }
    }

    public int Count => _keys.Count;

    /// <summary>The time of the last key (0 for an empty curve).</summary>
    public float LastTime => _keys.Count == 0 ? 0f : _keys[^1].time;

    public HudCurve AddKey(float time, float value)
    {
        int i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > time)
        {
            i--;
        }

        _keys.Insert(i, (time, value));
        return this;
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].time)
        {
            return _keys[0].value;
        }

        for (int i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            if (time <= t1)
            {
                var (t0, v0) = _keys[i - 1];
                float span = t1 - t0;
                return span <= 0f ? v1 : v0 + (v1 - v0) * ((time - t0) / span);
            }
        }

        return _keys[^1].value;
    }

    /// <summary>A flat curve.</summary>
    public static HudCurve Constant(float value, float length = 1f) => new((0f, value), (length, value));

    /// <summary>Up from 0 to <paramref name="peak"/> at the middle and back down: the sideways push of an arc.</summary>
    public static HudCurve Arc(float peak) => new((0f, 0f), (0.5f, peak), (1f, 0f));
}
