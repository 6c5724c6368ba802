namespace Murkhollow.Engine;

/// <summary>
/// The wall clock game code reads instead of the system's: local date and time.
/// Tests (and the command line) can fix it and advance it, so timers that run while the game is closed are testable.
/// </summary>
public static class Clock
{
    private static DateTime? __fixedLocal;
    private static TimeSpan __offset = TimeSpan.Zero;

    /// <summary>Local time now.</summary>
    public static DateTime Now => __fixedLocal ?? DateTime.Now + __offset;

    public static DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>Stops the clock at a given local time.</summary>
    public static void Set(DateTime local) => __fixedLocal = DateTime.SpecifyKind(local, DateTimeKind.Local);

    /// <summary>Moves the clock on; a fixed clock stays fixed at the new time.</summary>
    public static void Advance(TimeSpan span)
    {
        if (__fixedLocal.HasValue)
        {
            __fixedLocal = __fixedLocal.Value + span;
        }
        else
        {
            __offset += span;
        }
    }

    /// <summary>Back to the system's clock.</summary>
    public static void Reset()
    {
        __fixedLocal = null;
        __offset = TimeSpan.Zero;
    }

    public static bool IsFixed => __fixedLocal.HasValue;
}
