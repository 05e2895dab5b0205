namespace Haul.Engine.Platform;

/// <summary>
/// Application life-cycle notifications raised by the backend (window focus, minimise, close).
/// The frame loop forwards them to behaviours as well.
/// </summary>
public static class AppEvents
{
    static AppEvents() => Statics.OnReset(() => { Pause = null; Focus = null; Quit = null; });

    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    public static event Action<bool>? Pause;

    /// <summary>True when the window gains focus, false when it loses it.</summary>
    public static event Action<bool>? Focus;

    /// <summary>The application is about to quit.</summary>
    public static event Action? Quit;

    /// <summary>Tells live behaviours (OnApplicationPause), then the handlers.</summary>
    public static void RaisePause(bool paused)
    {
        Runtime.DispatchAppMessage(0, paused);
        Raise(Pause, paused, "pause");
    }

    /// <summary>Tells live behaviours (OnApplicationFocus), then the handlers.</summary>
    public static void RaiseFocus(bool focused)
    {
        Application.isFocused = focused;
        Runtime.DispatchAppMessage(1, focused);
        Raise(Focus, focused, "focus");
    }

    /// <summary>Tells live behaviours (OnApplicationQuit), then the handlers.</summary>
    public static void RaiseQuit()
    {
        Runtime.DispatchAppMessage(2, false);
        foreach (var handler in Quit?.GetInvocationList() ?? [])
        {
            try { ((Action)handler)(); }
            catch (Exception e) { Log.Exception(e, "[App] quit handler failed:"); }
        }
    }

    static void Raise(Action<bool>? evt, bool value, string what)
    {
        foreach (var handler in evt?.GetInvocationList() ?? [])
        {
            try { ((Action<bool>)handler)(value); }
            catch (Exception e) { Log.Exception(e, $"[App] {what} handler failed:"); }
        }
    }
}
