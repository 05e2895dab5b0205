namespace Haul;

/// <summary>The run's mini map. So far only the entry point of the teleport skill.</summary>
public class MiniMap : MonoSingleton<MiniMap>
{
    /// <summary>Switches the wait for a teleport target on (with the cool-down to start after the jump) or off.</summary>
    public void SetTeleportMode(bool on, float cd) { } // the teleport arrives with the run HUD
}
