namespace Murkhollow;

/// <summary>
/// A volume curve for music fades: keys of (seconds, volume factor), read with straight lines between keys and
/// held flat before the first and after the last. Its duration is the time of its last key.
/// </summary>
public sealed class AudioFadeCurve
{
    private readonly (float Time, float Value)[] _keys;

    /// <summary>Keys in any order; they are sorted by time.</summary>
    public AudioFadeCurve(params (float Time, float Value)[] keys)
    {
        _keys = (keys ?? Array.Empty<(float, float)>()).OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<(float Time, float Value)> Keys => _keys;

    /// <summary>Seconds: the time of the last key, 0 for an empty curve.</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight fade from <paramref name="from"/> to <paramref name="to"/> over <paramref name="seconds"/>.</summary>
    public static AudioFadeCurve Linear(float seconds, float from, float to) => new((0f, from), (seconds, to));

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 1f;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (int i = 1; i < _keys.Length; i++)
        {
            var (t1, v1) = _keys[i];
            if (time <= t1)
            {
                var (t0, v0) = _keys[i - 1];
                float span = t1 - t0;
                return span <= 0f ? v1 : v0 + ((v1 - v0) * (time - t0) / span);
            }
        }

        return _keys[^1].Value;
    }
}
