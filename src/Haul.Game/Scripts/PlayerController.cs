namespace Haul;

/// <summary>
/// The player character. So far only what the game state drives: the move speed and the
/// walk-through-walls state, which ends as soon as it is asked to (no walls to stand clear of yet).
/// </summary>
public class PlayerController : MonoSingleton<PlayerController>
{
    /// <summary>World units per second.</summary>
    public float moveSpeed = 1;

    bool _phasing;

    public bool IsPhasing => _phasing;

    public void StartPhase() => _phasing = true;

    /// <summary>Ends the phasing and starts the skill's cool-down once the player stands clear of walls.</summary>
    public void EndPhase(float pendingCd)
    {
        _phasing = false; // the wall test arrives with the map world
        Game.Ins?.SetSkillCD(pendingCd);
    }

    public void ForceEndPhase() => _phasing = false;
}
