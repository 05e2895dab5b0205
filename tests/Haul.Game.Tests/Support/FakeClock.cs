namespace Haul.Tests.Support;

/// <summary>A device clock and stopwatch the test moves by hand, in a fixed time zone.</summary>
public sealed class FakeClock(TimeZoneInfo zone) : IClockSource
{
    /// <summary>China standard time: UTC+8, no daylight saving.</summary>
    public static readonly TimeZoneInfo Utc8 = TimeZoneInfo.CreateCustomTimeZone("Test+8", TimeSpan.FromHours(8), "Test+8", "Test+8");

    public FakeClock() : this(Utc8) { }

    public long DeviceUtcTicks { get; set; } = new DateTime(2026, 12, 27, 4, 0, 0, DateTimeKind.Utc).Ticks;
    public TimeZoneInfo LocalZone { get; } = zone;
    public long ElapsedTicks { get; set; }
    public int Restarts { get; private set; }

    public void Restart()
    {
        ElapsedTicks = 0;
        Restarts++;
    }

    /// <summary>Real time passes: the device clock and the stopwatch both move.</summary>
    public void Advance(TimeSpan span)
    {
        ElapsedTicks += span.Ticks;
        DeviceUtcTicks += span.Ticks;
    }
}
