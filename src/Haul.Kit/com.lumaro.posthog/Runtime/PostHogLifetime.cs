using Haul.Engine;
using Haul.Engine.Platform;

namespace Lumaro.PostHog;

/// <summary>
/// Keeps the daily activity check running while the game is in the foreground (at once, then every 15 s of
/// unscaled time, and when focus or the foreground comes back) and disposes the analytics when the game quits.
/// </summary>
public sealed class PostHogLifetime : Behaviour
{
    public const string ObjectName = "TvPostHog Lifetime";
    public const float CheckSeconds = 15;

    public Action? Release;
    public Action? Active;
    bool paused, focused;
    double nextCheck;

    public bool Foreground => !paused && focused;

    protected override void Awake() => focused = Application.isFocused;

    protected override void Update()
    {
        if (!Foreground) return;
        double now = Time.unscaledTimeAsDouble;
        if (now < nextCheck) return;
        nextCheck = now + CheckSeconds;
        Active?.Invoke();
    }

    protected override void OnApplicationPause(bool pause)
    {
        paused = pause;
        if (!pause && focused) Active?.Invoke();
    }

    protected override void OnApplicationFocus(bool focus)
    {
        focused = focus;
        if (focus && !paused) Active?.Invoke();
    }

    protected override void OnApplicationQuit() => Release?.Invoke();

    protected override void OnDestroy() => Release?.Invoke();
}
