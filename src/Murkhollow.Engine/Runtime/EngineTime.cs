namespace Murkhollow.Engine;

/// <summary>Frame time, game time with its scale, unscaled time, frame count and the target frame rate.</summary>
public sealed class EngineTime
{
    /// <summary>Scaled seconds of the last frame.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since start.</summary>
    public float Time { get; internal set; }

    public float UnscaledTime { get; internal set; }

    public float TimeScale { get; set; } = 1f;

    public int FrameCount { get; internal set; }

    /// <summary>Frames per second the host aims for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Longest frame step accepted, so a stall does not jump timers.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    internal void Advance(float unscaledDelta)
    {
        unscaledDelta = Math.Clamp(unscaledDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        Time += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
    }
}

/// <summary>Static access to the running engine's time, for game code.</summary>
public static class Time
{
    public static float DeltaTime => EngineRuntime.Current.Time.DeltaTime;

    public static float UnscaledDeltaTime => EngineRuntime.Current.Time.UnscaledDeltaTime;

    public static float TimeSinceStart => EngineRuntime.Current.Time.Time;

    public static float UnscaledTime => EngineRuntime.Current.Time.UnscaledTime;

    public static int FrameCount => EngineRuntime.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => EngineRuntime.Current.Time.TimeScale;
        set => EngineRuntime.Current.Time.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => EngineRuntime.Current.Time.TargetFrameRate;
        set => EngineRuntime.Current.Time.TargetFrameRate = value;
    }
}
