using System.Globalization;
using System.Reflection;
using Haul.Engine;
using Haul.Engine.Platform;

namespace Lumaro.Dirichlet;

/// <summary>
/// The launch facts of this process (captured once: launch time, first launch of the installation) and the
/// build time that the build stamps into the entry assembly's metadata.
/// </summary>
public sealed class InitialPreloadEnvironment : IInitialPreloadEnvironment
{
    /// <summary>Metadata key of the build time; the value is "utc:" + Unix seconds.</summary>
    public const string BuildMetadataKey = "com.lumaro.dirichlet.build_utc";
    public const string BuildTimestampPrefix = "utc:";
    public const long BuildWindowSeconds = 7200;
    public const double FirstLaunchDelaySeconds = 10;
    /// <summary>Preferences key that marks an installation that was launched before.</summary>
    public const string LaunchMarker = "TvDirichlet.HasLaunched.v1";

    /// <summary>The fixed UTC+08:00 offset of every displayed and compared time.</summary>
    public static readonly TimeSpan ChinaOffset = TimeSpan.FromHours(8);

    static bool launchCaptured;
    static bool firstLaunch;
    static long launchedAtUtcSeconds;

    bool buildTimeRead;
    long buildTime;

    static InitialPreloadEnvironment() => Statics.OnReset(ResetLaunch);

    public bool IsFirstLaunch
    {
        get
        {
            CaptureLaunch();
            return firstLaunch;
        }
    }

    public long LaunchUtcSeconds
    {
        get
        {
            CaptureLaunch();
            return launchedAtUtcSeconds;
        }
    }

    public string AppVersion => Application.version;

    public long BuildUtcSeconds
    {
        get
        {
            if (!buildTimeRead)
            {
                buildTime = ReadBuildTime();
                buildTimeRead = true;
            }
            return buildTime;
        }
    }

    public IDisposable Delay(double seconds, Action completed) => InitialPreloadDelay.Schedule(seconds, completed);

    /// <summary>Records the launch time and whether this is the first launch; once per process.</summary>
    public static void CaptureLaunch()
    {
        if (launchCaptured) return;
        launchCaptured = true;
        launchedAtUtcSeconds = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        firstLaunch = !Preferences.HasKey(LaunchMarker);
        if (!firstLaunch) return;
        try
        {
            Preferences.SetInt(LaunchMarker, 1);
            Preferences.Save();
        }
        catch (Exception e)
        {
            Log.Warning("[TvDirichlet] 首次启动记录未保存，下次可能再次延迟：" + e.Message);
        }
    }

    /// <summary>Forgets the captured launch facts.</summary>
    public static void ResetLaunch()
    {
        launchCaptured = false;
        firstLaunch = false;
        launchedAtUtcSeconds = 0;
    }

    /// <summary>The build time from the entry assembly's metadata; 0 when missing or malformed.</summary>
    public static long ReadBuildTime() => ReadBuildTime(Assembly.GetEntryAssembly());

    internal static long ReadBuildTime(Assembly? assembly)
    {
        try
        {
            var value = assembly?.GetCustomAttributes<AssemblyMetadataAttribute>()
                .FirstOrDefault(a => a.Key == BuildMetadataKey)?.Value;
            return ParseBuildTime(value);
        }
        catch (Exception)
        {
            return 0;
        }
    }

    /// <summary>"utc:" + digits → the seconds; anything else (no prefix, capitals, sign, spaces) → 0.</summary>
    public static long ParseBuildTime(string? text)
    {
        if (text == null || !text.StartsWith(BuildTimestampPrefix, StringComparison.Ordinal)) return 0;
        return long.TryParse(text.AsSpan(BuildTimestampPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var seconds)
            ? seconds : 0;
    }

    /// <summary>
    /// True when the entry came less than two hours after the build (not before it); the reason shows both
    /// times at UTC+08:00.
    /// </summary>
    public static bool IsRestrictedEntry(long builtUtc, long enteredUtc, out string? reason)
    {
        reason = null;
        if (builtUtc <= 0 || enteredUtc <= 0) return false;
        DateTimeOffset built, entered;
        try
        {
            built = DateTimeOffset.FromUnixTimeSeconds(builtUtc).ToOffset(ChinaOffset);
            entered = DateTimeOffset.FromUnixTimeSeconds(enteredUtc).ToOffset(ChinaOffset);
        }
        catch (ArgumentOutOfRangeException)
        {
            return false;
        }
        if (entered < built || (entered - built).TotalSeconds >= BuildWindowSeconds) return false;
        reason = "打包 " + Format(built) + "，进入 " + Format(entered) + "（北京时间 UTC+08:00）" + "；首次启动处于打包后两小时内";
        return true;
    }

    static string Format(DateTimeOffset time) => time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
}
