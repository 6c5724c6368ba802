namespace Murkhollow;

/// <summary>How quickly flips, pop-ups and battle pauses play out. The rules do not change, only the waiting.</summary>
public enum AnimationSpeed
{
    Normal,
    Fast,
    Instant,
    Count,
}

/// <summary>
/// The one place the animation speed is read from: waits multiply their seconds by <see cref="Multiplier"/>
/// (1 at normal speed, 0.5 fast, 0 instant) and animation players run <see cref="PlayerSpeed"/> times as fast.
/// </summary>
public static class OptionsTiming
{
    private static AnimationSpeed __speed = AnimationSpeed.Normal;

    public static AnimationSpeed Speed
    {
        get => __speed;
        set => __speed = value is >= AnimationSpeed.Normal and < AnimationSpeed.Count ? value : AnimationSpeed.Normal;
    }

    public static float Multiplier => MultiplierOf(__speed);

    /// <summary>The animation players' speed: the inverse of the multiplier, large enough to end a clip in a frame when instant.</summary>
    public static float PlayerSpeed => __speed switch
    {
        AnimationSpeed.Fast => 2f,
        AnimationSpeed.Instant => 1000f,
        _ => 1f,
    };

    public static float MultiplierOf(AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Fast => 0.5f,
        AnimationSpeed.Instant => 0f,
        _ => 1f,
    };

    /// <summary>A wait of <paramref name="seconds"/> at the chosen speed.</summary>
    public static float Scale(float seconds) => seconds <= 0f ? seconds : seconds * Multiplier;
}
