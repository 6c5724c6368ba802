using Murkhollow.Engine;

namespace Murkhollow;

/// <summary>
/// A local wall-clock time kept to the whole second, as the saved account stores it:
/// the year, the day of the year (1 for 1 January) and the time of day in milliseconds.
/// </summary>
[Serializable]
public class SerializableTime
{
    public int year;
    public int day;
    public int milliseconds;

    /// <summary>Holds the current local time.</summary>
    public SerializableTime()
    {
        FromDateTime(Clock.Now);
    }

    public SerializableTime(DateTime time)
    {
        FromDateTime(time);
    }

    public SerializableTime(int year, int day, int milliseconds)
    {
        this.year = year;
        this.day = day;
        this.milliseconds = milliseconds;
    }

    /// <summary>The current local time plus a number of seconds (saturating at the calendar's ends).</summary>
    public static SerializableTime FromNow(int seconds)
    {
        var now = Clock.Now;
        long ticks = now.Ticks + (seconds * TimeSpan.TicksPerSecond);
        ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new SerializableTime(new DateTime(ticks, DateTimeKind.Local));
    }

    /// <summary>Takes the date and the time of day of <paramref name="time"/>; the part below one second is dropped.</summary>
    public void FromDateTime(DateTime time)
    {
        year = time.Year;
        day = time.DayOfYear;
        milliseconds = (int)(time.TimeOfDay.Ticks / TimeSpan.TicksPerSecond) * 1000;
    }

    /// <summary>
    /// 1 January of <see cref="year"/>, plus (<see cref="day"/> - 1) days, plus <see cref="milliseconds"/>.
    /// Values a document should never hold saturate at the calendar's first or last tick instead of throwing.
    /// </summary>
    public DateTime ToDateTime()
    {
        if (year < 1)
        {
            return new DateTime(DateTime.MinValue.Ticks, DateTimeKind.Local);
        }

        if (year > 9999)
        {
            return new DateTime(DateTime.MaxValue.Ticks, DateTimeKind.Local);
        }

        // Ten thousand years are fewer than four million days; anything further is clamped before multiplying.
        long days = Math.Clamp((long)day - 1, -4_000_000L, 4_000_000L);
        long ticks = new DateTime(year, 1, 1).Ticks + (days * TimeSpan.TicksPerDay) + (milliseconds * TimeSpan.TicksPerMillisecond);
        ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Local);
    }

    /// <summary>Whole seconds from now until this time, truncated toward zero and never below 0.</summary>
    public int SecondsFromNow()
    {
        double seconds = (ToDateTime() - Clock.Now).TotalSeconds;
        if (seconds <= 0)
        {
            return 0;
        }

        return seconds >= int.MaxValue ? int.MaxValue : (int)seconds;
    }

    public override string ToString() => $"{year}/{day}/{milliseconds}";
}
