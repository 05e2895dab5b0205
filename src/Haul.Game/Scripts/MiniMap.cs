using Haul.Engine.Rendering;

namespace Haul;

/// <summary>The run's mini map. So far the calls the map and the game state make, and the player's icon by skin; the maps arrive with the run HUD.</summary>
public class MiniMap : MonoSingleton<MiniMap>
{
    /// <summary>Player icon sprites by skin index.</summary>
    public Sprite?[] icons = [];

    /// <summary>The player's icon renderer.</summary>
    public SpriteRenderer? mainIcon;

    /// <summary>Switches the wait for a teleport target on (with the cool-down to start after the jump) or off.</summary>
    public void SetTeleportMode(bool on, float cd) { } // the teleport arrives with the run HUD

    /// <summary>Takes the map's extraction points.</summary>
    public void Init(List<TeleportObject> points) { }

    /// <summary>The open extraction points changed.</summary>
    public void UpdateTeleport() { }

    /// <summary>Moves the player's icon.</summary>
    public void SetPosition(Vector3 position) { }

    /// <summary>Lays the containers' icons over the map (they arrive with the run HUD) and shows the player's icon of the selected skin.</summary>
    public void InitBox(List<BoxObject> boxes)
    {
        int skin = SaveData.Ins.SkinSelect;
        if (mainIcon != null && skin >= 0 && skin < icons.Length) mainIcon.sprite = icons[skin];
    }
}
