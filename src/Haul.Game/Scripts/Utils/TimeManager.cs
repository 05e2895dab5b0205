using System.Globalization;
using Haul.Engine.Platform;

namespace Haul;

/// <summary>
/// The game's trusted clock: a base time plus a monotonic stopwatch, never the device clock.
/// Raises the second, day, week and large-drift events. The clock's state is static; the scene
/// singleton only carries the engine callbacks (pause, focus, quit).
/// </summary>
public class TimeManager : MonoSingleton<TimeManager>
{
    public const string PrefKey = "TimeManager_LastTick";

    /// <summary>Drift above this between pause and resume raises <see cref="OnTimeDeviationLarge"/>.</summary>
    public static readonly TimeSpan MaxDrift = TimeSpan.FromMinutes(5);

    static IClockSource _clock = new SystemClockSource();
    static long _serverTickStart;
    static bool _isPaused;
    static long _lastOffset;
    static int _lastSeconds;
    static DateTime _nextDay;
    static DateTime _nextWeek;
    static bool _created;

    public static event Action? OnSecondChanged;
    public static event Action? OnNextDay;
    public static event Action? OnNextWeek;
    public static event Action? OnTimeDeviationLarge;

    static TimeManager() => Statics.OnReset(Reset);

    /// <summary>The device clock and stopwatch in use; tests install a fake one before <see cref="Create"/>.</summary>
    public static IClockSource Clock
    {
        get => _clock;
        set => _clock = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static DateTime UtcNow => new(_serverTickStart + _clock.ElapsedTicks, DateTimeKind.Utc);

    public static DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, _clock.LocalZone);

    public static TimeSpan DayLeft => _nextDay - UtcNow;

    public static TimeSpan WeekLeft => _nextWeek - UtcNow;

    /// <summary>
    /// Creates the surviving "[TimeManager]" object, whose component starts the clock from the saved
    /// game time (the device time on the very first start) and follows pause, focus and quit. Runs once.
    /// </summary>
    public static void Create()
    {
        if (_created) return;
        _created = true;
        var obj = new SceneObject("[TimeManager]");
        SceneObject.DontDestroyOnLoad(obj);
        obj.AddComponent<TimeManager>();
    }

    protected override void Awake()
    {
        base.Awake();
        var saved = Preferences.GetString(PrefKey, "");
        Init(long.TryParse(saved, NumberStyles.Integer, CultureInfo.InvariantCulture, out var tick) && IsValidTick(tick)
            ? tick
            : _clock.DeviceUtcTicks);
    }

    protected override void OnApplicationPause(bool paused) => HandlePause(paused);

    // Desktop windows lose focus or close rather than pause; both must refresh the saved tick.
    protected override void OnApplicationFocus(bool focused) => HandlePause(!focused);

    protected override void OnApplicationQuit() => SaveTicks();

    /// <summary>
    /// Re-bases the clock on <paramref name="tick"/> (UTC ticks). Day and week boundaries are kept once set,
    /// unless the next day boundary would then lie more than a day ahead.
    /// </summary>
    public static void Init(long tick)
    {
        if (!IsValidTick(tick))
        {
            // Out of the date-time range the clock could never be read again; keep running on the old base.
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[TimeManager] time out of range: {tick}"));
            return;
        }
        var old = UtcNow;
        _serverTickStart = tick;
        // A base moved back by more than a day (a device clock that ran ahead, corrected by the server) would
        // hold the daily reset back for days: the boundaries follow the new time then.
        if (_nextDay.Ticks != 0 && _nextDay.Ticks - tick > TimeSpan.TicksPerDay) _nextDay = default;
        if (_nextDay.Ticks == 0)
        {
            var zone = _clock.LocalZone;
            var today = TimeZoneInfo.ConvertTimeFromUtc(new DateTime(tick, DateTimeKind.Utc), zone).Date;
            _nextDay = LocalToUtc(today.AddDays(1), zone);
            // Counted in local days, so a daylight-saving change within the week keeps Monday 00:00.
            _nextWeek = LocalToUtc(today.AddDays(1 + (7 - (int)today.DayOfWeek) % 7), zone);
        }
        _clock.Restart();
        SaveTicks();
        Log.Debug(string.Create(CultureInfo.InvariantCulture, $"[TimeManager] Refresh\nold:{old:o}\nnew:{UtcNow:o}"));
    }

    /// <summary>Re-bases on a server time in milliseconds since the Unix epoch.</summary>
    public static void InitTimeStamp(long timestamp)
    {
        long max = (DateTime.MaxValue.Ticks - DateTime.UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;
        long min = -DateTime.UnixEpoch.Ticks / TimeSpan.TicksPerMillisecond;
        // Clamped only to keep the product from wrapping; Init refuses what lies outside the range.
        Init(DateTime.UnixEpoch.Ticks + Math.Clamp(timestamp, min - 1, max + 1) * TimeSpan.TicksPerMillisecond);
    }

    /// <summary>The clock's tick, once per physics step: the boundary test runs when the stopwatch's second changes.</summary>
    public static void OnUpdate()
    {
        int s = new TimeSpan(_clock.ElapsedTicks).Seconds;
        if (s == _lastSeconds) return;
        _lastSeconds = s;
        Raise(OnSecondChanged, nameof(OnSecondChanged));
        // no boundaries before the clock is started: a day would turn every second
        if (_nextDay.Ticks == 0 || UtcNow < _nextDay) return;
        Raise(OnNextDay, nameof(OnNextDay));
        if (UtcNow >= _nextWeek) Raise(OnNextWeek, nameof(OnNextWeek));
        _nextDay = default;
        Init(UtcNow.Ticks);
    }

    /// <summary>The engine's pause notification: remembers the device offset on pause, checks the drift on resume.</summary>
    public static void HandlePause(bool paused)
    {
        if (paused)
        {
            // A second pause (minimise after focus loss) keeps the first offset, so no drift is hidden.
            if (_isPaused) return;
            _isPaused = true;
            _lastOffset = _clock.DeviceUtcTicks - UtcNow.Ticks;
            SaveTicks();
            return;
        }
        if (!_isPaused) return;
        _isPaused = false;
        var utc = UtcNow;
        long device = _clock.DeviceUtcTicks;
        var drift = TimeSpan.FromTicks(Math.Abs(device - utc.Ticks - _lastOffset));
        Log.Debug(string.Create(CultureInfo.InvariantCulture,
            $"[TimeManager] drift: {drift}\nnow:{utc:o}\nsys: {new DateTime(device, DateTimeKind.Utc):o} (offset: {TimeSpan.FromTicks(_lastOffset)})"));
        if (drift > MaxDrift) Raise(OnTimeDeviationLarge, nameof(OnTimeDeviationLarge));
    }

    static void SaveTicks()
    {
        Preferences.SetString(PrefKey, UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
        try
        {
            Preferences.Save();
        }
        catch (Exception e)
        {
            Log.Error("[TimeManager] cannot save the clock: " + e.Message);
        }
    }

    /// <summary>The UTC time of a local wall-clock time; a time skipped by a daylight-saving change moves forward.</summary>
    internal static DateTime LocalToUtc(DateTime local, TimeZoneInfo zone)
    {
        local = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        while (zone.IsInvalidTime(local)) local = local.AddMinutes(30);
        return TimeZoneInfo.ConvertTimeToUtc(local, zone);
    }

    static bool IsValidTick(long tick) => tick >= DateTime.MinValue.Ticks && tick <= DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay * 400;

    static void Raise(Action? evt, string name)
    {
        foreach (var handler in evt?.GetInvocationList() ?? [])
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Exception(e, $"[TimeManager] {name} handler failed:"); }
        }
    }

    static void Reset()
    {
        _clock = new SystemClockSource();
        _serverTickStart = 0;
        _isPaused = false;
        _lastOffset = 0;
        _lastSeconds = 0;
        _nextDay = default;
        _nextWeek = default;
        _created = false;
        OnSecondChanged = null;
        OnNextDay = null;
        OnNextWeek = null;
        OnTimeDeviationLarge = null;
    }
}
