using System.Globalization;

namespace Licencia.Engine;

/// <summary>
/// The one source of "now" and "today" for scenes and the progress recorder. The day can be set
/// (<c>--today</c>, the driver, tests): the clock then runs on that day, its time of day still the
/// system's, so answers given after the set day keep their order.
/// </summary>
public sealed class Clock
{
    public const string DayFormat = "yyyy-MM-dd";

    private readonly Func<DateTimeOffset> system;
    private readonly TimeZoneInfo zone;
    private TimeSpan shift;

    /// <param name="system">The time it runs from; the system's by default.</param>
    /// <param name="zone">Where a day begins and ends; the machine's own by default.</param>
    public Clock(Func<DateTimeOffset>? system = null, TimeZoneInfo? zone = null)
    {
        this.system = system ?? SystemNow;
        this.zone = zone ?? TimeZoneInfo.Local;
    }

    /// <summary>The system's time: read here and nowhere else in the app.</summary>
    public static DateTimeOffset SystemNow() => DateTimeOffset.UtcNow;

    public DateTimeOffset Now => TimeZoneInfo.ConvertTime(system() + shift, zone);

    public DateOnly Today => DateOnly.FromDateTime(Now.DateTime);

    /// <summary>True when the day was set rather than read from the system.</summary>
    public bool DaySet => shift != TimeSpan.Zero;

    /// <summary>The day, in this clock's zone, of a time stored as Unix milliseconds.</summary>
    public DateOnly DayOf(long unixMilliseconds) =>
        DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(DateTimeOffset.FromUnixTimeMilliseconds(unixMilliseconds), zone).DateTime);

    /// <summary>Runs the clock on <paramref name="day"/> from now on.</summary>
    public void SetToday(DateOnly day)
    {
        var real = DateOnly.FromDateTime(TimeZoneInfo.ConvertTime(system(), zone).DateTime);
        shift = TimeSpan.FromDays(day.DayNumber - real.DayNumber);
    }

    /// <summary>A day written YYYY-MM-DD, and a real one (no 2025-02-30).</summary>
    public static bool TryParseDay(string? text, out DateOnly day) =>
        DateOnly.TryParseExact(text, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out day);

    public static string Format(DateOnly day) => day.ToString(DayFormat, CultureInfo.InvariantCulture);
}
