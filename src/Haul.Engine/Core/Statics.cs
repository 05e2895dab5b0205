namespace Haul.Engine;

/// <summary>
/// Registry of reset hooks for static state (singletons, caches), so the headless host
/// can return the process to a clean state between tests.
/// </summary>
public static class Statics
{
    static readonly List<Action> Resets = new();

    /// <summary>Registers a hook that puts some static state back to its initial value.</summary>
    public static void OnReset(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Runs every registered hook, in registration order.</summary>
    public static void ResetAll()
    {
        Action[] hooks;
        lock (Resets) hooks = Resets.ToArray();
        foreach (var hook in hooks) hook();
    }
}
