namespace Haul;

/// <summary>The run's mini map. So far only the calls the map and the game state make; the maps arrive with the run HUD.</summary>
public class MiniMap : MonoSingleton<MiniMap>
{
    /// <summary>Switches the wait for a teleport target on (with the cool-down to start after the jump) or off.</summary>
    public void SetTeleportMode(bool on, float cd) { }

    /// <summary>Takes the map's extraction points.</summary>
    public void Init(List<TeleportObject> points) { }

    /// <summary>Takes the map's containers for their icons.</summary>
    public void InitBox(List<BoxObject> boxes) { }

    /// <summary>The open extraction points changed.</summary>
    public void UpdateTeleport() { }

    /// <summary>Moves the player's icon.</summary>
    public void SetPosition(Vector3 position) { }
}
