using System.Diagnostics;

namespace Haul;

/// <summary>What the trusted clock reads from the device: its UTC time, its time zone and a monotonic stopwatch.</summary>
public interface IClockSource
{
    /// <summary>The device clock, UTC ticks (only read at the first start and for drift).</summary>
    long DeviceUtcTicks { get; }

    /// <summary>The zone that local days and weeks turn in.</summary>
    TimeZoneInfo LocalZone { get; }

    /// <summary>Stopwatch time since the last <see cref="Restart"/>, in ticks of 100 ns.</summary>
    long ElapsedTicks { get; }

    /// <summary>Restarts the stopwatch from zero.</summary>
    void Restart();
}

/// <summary>The real device clock and a <see cref="Stopwatch"/>.</summary>
public sealed class SystemClockSource : IClockSource
{
    readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public long DeviceUtcTicks => DateTime.UtcNow.Ticks;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
    public long ElapsedTicks => _stopwatch.Elapsed.Ticks;
    public void Restart() => _stopwatch.Restart();
}
