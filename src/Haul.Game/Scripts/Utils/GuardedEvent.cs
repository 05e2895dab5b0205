namespace Haul;

/// <summary>Raises an event handler by handler, each guarded: a throwing handler is logged and the others still run.</summary>
internal static class GuardedEvent
{
    public static void Raise<T>(Action<T>? evt, T arg, string context)
    {
        foreach (var handler in evt?.GetInvocationList() ?? [])
        {
            try { ((Action<T>)handler)(arg); }
            catch (Exception e) { Log.Exception(e, context); }
        }
    }
}
