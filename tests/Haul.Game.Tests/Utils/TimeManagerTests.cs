/*
 * Checks TimeManager's clock: day and week boundaries at local midnight, re-basing on a new time,
 * drift detection after a pause, and the saved tick. The constructor installs a fake clock and
 * records raised events with their time; a test then calls Init or Create, moves the clock and
 * inspects the list. Events come from OnUpdate or from a resume, not from Init, so most tests call
 * Run after a re-base before judging the result. DayLeft and WeekLeft expose the boundaries
 * themselves.
 */
using System.Globalization;
using Haul.Engine;
using Haul.Engine.Platform;
using Haul.Tests.Support;

namespace Haul.Tests.Utils;

public class TimeManagerTests : StaticStateTest
{
    /// <summary>
    /// One simulated frame; small enough to place an event within the second that the tests allow.
    /// </summary>
    static readonly TimeSpan Step = TimeSpan.FromMilliseconds(20);

    readonly FakeClock _clock = new();
    readonly List<(string Event, DateTime At)> _events = new();

    /// <summary>
    /// The clock is set before any test starts the manager. xUnit builds a new instance per test
    /// case, so _events starts empty.
    /// </summary>
    public TimeManagerTests()
    {
        TimeManager.Clock = _clock;
        TimeManager.OnNextDay += () => _events.Add(("day", TimeManager.UtcNow));
        TimeManager.OnNextWeek += () => _events.Add(("week", TimeManager.UtcNow));
        TimeManager.OnTimeDeviationLarge += () => _events.Add(("drift", TimeManager.UtcNow));
    }

    /// <summary>UTC ticks of a wall-clock time in the test zone (UTC+8).</summary>
    static long Local(string text) =>
        (DateTime.ParseExact(text, "yyyy-MM-dd HH:mm:ss.f", CultureInfo.InvariantCulture) - TimeSpan.FromHours(8)).Ticks;

    /// <summary>
    /// Moves the clock before each update, as a frame loop would. A span of 0.5 s makes 25 updates.
    /// </summary>
    void Run(TimeSpan span)
    {
        for (var t = TimeSpan.Zero; t < span; t += Step)
        {
            _clock.Advance(Step);
            TimeManager.OnUpdate();
        }
    }

    int Count(string e) => _events.Count(x => x.Event == e);

    [Theory]
    [InlineData("2026-12-23 23:59:59.4", false, 4)] // Wednesday
    [InlineData("2026-12-27 23:59:59.4", true, 7)] // Sunday: the week turns at the same midnight
    [InlineData("2026-12-28 23:59:59.4", false, 6)] // Monday
    public void The_day_turns_within_a_second_after_local_midnight(string start, bool week, int weekLeftDays)
    {
        TimeManager.Init(Local(start));
        // The start is 0.6 s before midnight, so the 0.5 s run must stay silent and the 3 s run
        // that follows crosses it.
        var midnight = new DateTime(Local(start), DateTimeKind.Utc).AddSeconds(0.6);

        Run(TimeSpan.FromSeconds(0.5));
        Assert.Empty(_events);
        Run(TimeSpan.FromSeconds(3));

        var day = Assert.Single(_events, e => e.Event == "day");
        Assert.InRange(day.At, midnight, midnight.AddSeconds(1));
        Assert.Equal(week ? 1 : 0, Count("week"));
        // DayLeft shrinks as the clock runs, so the time since midnight is added back. A sum of
        // exactly one day proves that the new boundary is the next midnight and not event time
        // plus a day.
        Assert.Equal(TimeSpan.FromDays(1), TimeManager.DayLeft + (TimeManager.UtcNow - midnight));
        // From Thursday 00:00 there are 4 days to Monday, from Monday 00:00 a full 7, and from
        // Tuesday 00:00 there are 6.
        Assert.Equal(TimeSpan.FromDays(weekLeftDays), TimeManager.WeekLeft + (TimeManager.UtcNow - midnight));
    }

    [Theory]
    [InlineData("2026-12-23 10:00:00.0", false)] // Wednesday to Saturday
    [InlineData("2026-12-26 10:00:00.0", true)] // Saturday to Tuesday, across Monday 00:00
    public void A_re_base_three_days_ahead_raises_one_day_event(string start, bool week)
    {
        TimeManager.Init(Local(start));
        var later = Local(start) + TimeSpan.TicksPerDay * 3;
        TimeManager.Init(later);
        Assert.Empty(_events);
        // Init leaves the old boundary in place: 14 hours were left and 72 have been skipped, so
        // about -58 remain. That overdue boundary is what makes the next update raise the event.
        Assert.True(TimeManager.DayLeft < -TimeSpan.FromDays(2));

        Run(TimeSpan.FromSeconds(5));

        // Three midnights were skipped but one event is raised, so a subscriber cannot count on
        // one call per calendar day.
        Assert.Equal(1, Count("day"));
        Assert.Equal(week ? 1 : 0, Count("week"));
        // New boundaries from the new time: the next local midnight, 14 hours after 10:00.
        Assert.Equal(TimeSpan.FromHours(14), TimeManager.DayLeft + (TimeManager.UtcNow - new DateTime(later, DateTimeKind.Utc)));
    }

    [Fact]
    public void A_re_base_to_an_earlier_time_keeps_the_boundaries()
    {
        TimeManager.Init(Local("2026-12-23 10:00:00.0"));
        Assert.Equal(TimeSpan.FromHours(14), TimeManager.DayLeft);

        TimeManager.Init(Local("2026-12-23 08:00:00.0"));
        // The boundary stays at Wednesday's midnight, so moving back two hours only lengthens the
        // wait from 14 to 16 hours.
        Assert.Equal(TimeSpan.FromHours(16), TimeManager.DayLeft);

        // Takes Unix milliseconds. 00:30 local leaves 23.5 hours, and the extra 250 ms show that
        // fractions of a second are kept.
        TimeManager.InitTimeStamp(new DateTimeOffset(2026, 12, 23, 0, 30, 0, TimeSpan.FromHours(8)).ToUnixTimeMilliseconds() + 250);
        Assert.Equal(TimeSpan.FromHours(23.5) - TimeSpan.FromMilliseconds(250), TimeManager.DayLeft);
        // Kind is checked on its own because DateTime equality compares ticks only.
        Assert.Equal(DateTimeKind.Utc, TimeManager.UtcNow.Kind);
        Assert.Equal(new DateTime(2026, 12, 23, 0, 30, 0, 250), TimeManager.Now);

        Run(TimeSpan.FromSeconds(3));
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(2, 16, 4 * 24 + 16)] // kept: Wednesday's midnight and the next Monday
    [InlineData(3 * 24, 14, 14)] // Sunday 10:00: recomputed, the day and the week turn at the coming midnight
    [InlineData(25, 14 + 25 - 24, 5 * 24 + 14 + 1)] // Tuesday 09:00, more than a day back: recomputed
    public void A_re_base_back_by_more_than_a_day_recomputes_the_boundaries(int hoursBack, int dayLeftHours, int weekLeftHours)
    {
        var start = Local("2026-12-23 10:00:00.0"); // a Wednesday
        TimeManager.Init(start);

        // Going back 72 hours with the old boundary would leave 86 hours in the day, and 25 hours
        // back would leave 39. Recomputing gives 14 and 15, so a day never has more than its own
        // length left.
        TimeManager.Init(start - TimeSpan.TicksPerHour * hoursBack);

        Assert.Equal(TimeSpan.FromHours(dayLeftHours), TimeManager.DayLeft);
        Assert.Equal(TimeSpan.FromHours(weekLeftHours), TimeManager.WeekLeft);
        // Moving the boundaries back is not a day change, so no event may follow.
        Run(TimeSpan.FromSeconds(3));
        Assert.Empty(_events);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(5 * 60 * 10_000_000L, false)]
    [InlineData(5 * 60 * 10_000_000L + 1, true)]
    [InlineData(-5 * 60 * 10_000_000L, false)]
    [InlineData(-5 * 60 * 10_000_000L - 1, true)]
    public void A_resume_raises_the_deviation_event_above_five_minutes_of_drift(long driftTicks, bool raised)
    {
        TimeManager.Init(Local("2026-12-23 10:00:00.0"));
        Run(TimeSpan.FromSeconds(2));
        // Pausing notes the device time and the stopwatch; the resume compares how far both have
        // moved since.
        TimeManager.HandlePause(true);
        // An hour in the background; the device clock moves by the drift against the stopwatch.
        _clock.ElapsedTicks += TimeSpan.TicksPerHour;
        // Both clocks move by the same hour, which cancels out and leaves only the drift. The
        // limit is 5 * 60 * 10,000,000 ticks of 100 ns: exactly five minutes passes, one tick more
        // in either direction raises the event.
        _clock.DeviceUtcTicks += TimeSpan.TicksPerHour + driftTicks;
        TimeManager.HandlePause(false);

        Assert.Equal(raised ? 1 : 0, Count("drift"));
        // The drift is logged on resume whether or not it is large enough for the event.
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("[TimeManager] drift: ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(long.MaxValue)] // wraps to 1969 when multiplied unchecked
    [InlineData(long.MinValue)]
    [InlineData(300_000_000_000_000L)] // past the last date-time
    [InlineData(-62_135_596_800_001L)] // before the first date-time
    public void A_server_time_out_of_range_is_refused_and_the_clock_runs_on(long timestamp)
    {
        var start = Local("2026-12-23 10:00:00.0");
        TimeManager.Init(start);
        Run(TimeSpan.FromSeconds(2));
        var before = TimeManager.UtcNow;

        TimeManager.InitTimeStamp(timestamp);

        // The fake clock has not moved since the reading, so equality means that the refused call
        // changed nothing.
        Assert.Equal(before, TimeManager.UtcNow);
        Assert.Equal(TimeSpan.FromHours(14) - TimeSpan.FromSeconds(2), TimeManager.DayLeft);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[TimeManager]", StringComparison.Ordinal));
        Run(TimeSpan.FromSeconds(2));
        Assert.Empty(_events);
    }

    [Fact]
    public void A_clock_that_was_never_started_turns_no_day()
    {
        // Without Init or Create no boundary exists, so updates must not treat an unset one as
        // overdue.
        Run(TimeSpan.FromSeconds(3));

        Assert.Empty(_events);
    }

    [Fact]
    public void A_resume_without_a_pause_does_nothing()
    {
        TimeManager.Init(Local("2026-12-23 10:00:00.0"));
        // A whole day of drift would raise the event after a pause; without one there is nothing
        // to compare against.
        _clock.DeviceUtcTicks += TimeSpan.TicksPerDay;
        TimeManager.HandlePause(false);
        Assert.Empty(_events);
        Assert.DoesNotContain(Logs.Lines, l => l.Message.Contains("[TimeManager] drift"));
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("", null)]
    [InlineData("yesterday", null)]
    [InlineData("-1", null)]
    [InlineData("99999999999999999999", null)]
    [InlineData("638000000000000000", 638000000000000000L)]
    public void Create_starts_from_the_saved_tick_or_the_device_time(string? saved, long? expected)
    {
        // Null stands for no stored preference. Save and Reload send the text through the file, so
        // Create meets it as it would at a real start.
        if (saved != null)
        {
            Preferences.SetString(TimeManager.PrefKey, saved);
            Preferences.Save();
            Preferences.Reload();
        }

        TimeManager.Create();

        // Missing, empty, non-numeric, negative and too large text all fall back to the device
        // time; only the valid tick is used.
        Assert.Equal(expected ?? _clock.DeviceUtcTicks, TimeManager.UtcNow.Ticks);
        Preferences.Reload();
        // Reloading first shows that Create has already written its starting tick to the file, not
        // just to memory.
        Assert.Equal(TimeManager.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture), Preferences.GetString(TimeManager.PrefKey));
        Assert.Contains(Logs.Lines, l => l.Message.StartsWith("[TimeManager] Refresh\nold:", StringComparison.Ordinal));
    }

    [Fact]
    public void Desktop_focus_loss_minimise_and_quit_keep_the_saved_tick_fresh()
    {
        TimeManager.Create();
        // Reads from the file again, so a value held only in memory would not pass.
        string Saved() { Preferences.Reload(); return Preferences.GetString(TimeManager.PrefKey); }
        string Now() => TimeManager.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);

        Run(TimeSpan.FromSeconds(10));
        AppEvents.RaiseFocus(false);
        Assert.Equal(Now(), Saved());

        // The device clock jumps while the window is away; the first return reports it once.
        _clock.DeviceUtcTicks += TimeSpan.TicksPerHour;
        // This pause comes after the jump. Had it replaced the readings taken at focus loss, the
        // hour would vanish from the comparison and no drift would be reported; the later focus
        // return must not report it twice.
        AppEvents.RaisePause(true);
        AppEvents.RaisePause(false);
        AppEvents.RaiseFocus(true);
        Assert.Equal(1, Count("drift"));

        Run(TimeSpan.FromSeconds(30));
        AppEvents.RaiseQuit();
        Assert.Equal(Now(), Saved());

        // A second Create must not add another manager to the scene.
        TimeManager.Create();
        var clocks = SceneObject.FindObjectsByType<TimeManager>();
        Assert.Equal("[TimeManager]", Assert.Single(clocks).sceneObject.name);
        Assert.Same(clocks[0], TimeManager.Ins);
    }

    [Fact]
    public void A_failing_day_subscriber_is_logged_and_the_day_still_turns_once()
    {
        // Sits between the recorder from the constructor and the counter below, so the counter
        // shows that subscribers after the failing one still run.
        TimeManager.OnNextDay += () => throw new InvalidOperationException("reset broke");
        int after = 0;
        TimeManager.OnNextDay += () => after++;
        TimeManager.Init(Local("2026-12-23 23:59:59.4"));

        // Long enough for many updates after midnight; a boundary left in place by the exception
        // would raise the day again.
        Run(TimeSpan.FromSeconds(5));

        Assert.Equal((1, 1), (Count("day"), after));
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("reset broke"));
    }

    [Fact]
    public void A_failing_preference_write_is_logged_not_thrown()
    {
        // A directory occupies the path of the temporary file that the preferences are written to,
        // which makes the save fail.
        Directory.CreateDirectory(Path.Combine(DataDir, "prefs.txt.tmp"));
        TimeManager.Init(Local("2026-12-23 10:00:00.0"));
        // Pausing saves the tick, so the failed write surfaces here and must end as a log line,
        // not as an exception.
        TimeManager.HandlePause(true);
        Assert.Contains(Logs.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("[TimeManager] cannot save the clock", StringComparison.Ordinal));
    }

    [Fact]
    public void A_midnight_skipped_by_daylight_saving_turns_the_day_at_the_first_valid_time()
    {
        // Clocks jump from 00:00 to 01:00 on 1 November, as in zones that change time at midnight.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 11, 1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 0, 0, 0), 2, 15));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test-3", TimeSpan.FromHours(-3), "Test-3", "Test-3", "Test-2", [rule]);
        // Replaces the UTC+8 clock from the constructor before Init computes the first boundary.
        TimeManager.Clock = new FakeClock(zone);

        var start = new DateTime(2026, 10, 31, 13, 0, 0, DateTimeKind.Utc); // 10:00 local
        TimeManager.Init(start.Ticks);

        // 01:00 daylight time (UTC-2) is 03:00 UTC: 14 hours after the start.
        Assert.Equal(TimeSpan.FromHours(14), TimeManager.DayLeft);
    }

    [Fact]
    public void The_week_turns_at_local_Monday_midnight_across_a_daylight_saving_change()
    {
        // UTC+1, summer time (UTC+2) from Wednesday 25 March 2026 02:00.
        var rule = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 25),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 25));
        var zone = TimeZoneInfo.CreateCustomTimeZone("Test+1", TimeSpan.FromHours(1), "Test+1", "Test+1", "Test+2", [rule]);
        var clock = new FakeClock(zone);
        TimeManager.Clock = clock;

        var monday = new DateTime(2026, 3, 23, 9, 0, 0, DateTimeKind.Utc); // 10:00 local
        TimeManager.Init(monday.Ticks);
        // Next Monday 00:00 is summer time: Sunday 22:00 UTC.
        var nextMonday = new DateTime(2026, 3, 29, 22, 0, 0, DateTimeKind.Utc);
        // This is 157 hours; counting the days at the winter offset would give 158 and turn the
        // week at 01:00 local time.
        Assert.Equal(nextMonday - monday, TimeManager.WeekLeft);

        // Lands at 00:30 local on Monday, past both boundaries, so the next update has a day and a
        // week to turn.
        TimeManager.Init(nextMonday.AddMinutes(30).Ticks);
        // Run moves the field's clock, which is no longer installed here, so the loop is repeated
        // with the local one: 150 steps make 3 seconds.
        for (int i = 0; i < 150; i++)
        {
            clock.Advance(Step);
            TimeManager.OnUpdate();
        }
        Assert.Equal((1, 1), (Count("day"), Count("week")));
    }
}
