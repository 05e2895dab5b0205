namespace Haul.Engine;

public abstract partial class Behaviour
{
    /// <summary>A trigger contact of this object began; <paramref name="other"/> is the collider on the other side.</summary>
    protected virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>A trigger contact of this object ended (moved apart, switched off, deactivated or destroyed).</summary>
    protected virtual void OnTriggerExit2D(Collider2D other) { }

    internal void CallTriggerEnter2D(Collider2D other)
    {
        if (!_live) return;
        try { OnTriggerEnter2D(other); }
        catch (Exception e) { Runtime.HookFailed(e, nameof(OnTriggerEnter2D), this); }
    }

    internal void CallTriggerExit2D(Collider2D other)
    {
        if (!_live) return;
        try { OnTriggerExit2D(other); }
        catch (Exception e) { Runtime.HookFailed(e, nameof(OnTriggerExit2D), this); }
    }
}
