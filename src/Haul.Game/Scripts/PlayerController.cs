using Haul.Engine.Animation;

namespace Haul;

/// <summary>
/// The player character. So far what the game state and the skins drive: the move speed, the
/// walk-through-walls state (which ends as soon as it is asked to: no walls to stand clear of yet), and the
/// character shown, which follows the selected skin and plays its idle or move clip.
/// </summary>
public class PlayerController : MonoSingleton<PlayerController>
{
    /// <summary>Character data of each skin index (package addresses of the characters' JSON).</summary>
    public string[] skinData = [.. Enumerable.Range(0, SaveData.SkinCount).Select(i => $"Scenes/PlayerSkin{i}.json")];

    /// <summary>World units per second.</summary>
    public float moveSpeed = 1;

    bool _phasing;
    CharacterAnimator? _character;
    int _skinId;
    int _animSta = -1;

    public bool IsPhasing => _phasing;

    /// <summary>The joystick direction, length 0 to 1.</summary>
    public Vector2 Move { get; set; }

    protected override void OnEnable() => _character ??= GetComponentInChildren<CharacterAnimator>();

    // The skin and animation steps of the player's physics step; walking arrives with the map world.
    protected override void FixedUpdate()
    {
        if (_character == null) return;
        int skin = SaveData.Ins.SkinSelect;
        if (skin != _skinId && skin >= 0 && skin < skinData.Length && CharacterSheet.Get(skinData[skin]) is { } sheet)
        {
            _skinId = skin;
            _character.SetSheet(sheet);
            _animSta = -1;
        }
        int state = Move.magnitude == 0 ? 0 : 2;
        if (state == _animSta) return;
        _animSta = state;
        _character.Play(state == 0 ? "daiji" : _skinId == 1 ? "paobu2" : "move");
    }

    public void StartPhase() => _phasing = true;

    /// <summary>Ends the phasing and starts the skill's cool-down once the player stands clear of walls.</summary>
    public void EndPhase(float pendingCd)
    {
        _phasing = false; // the wall test arrives with the map world
        Game.Ins?.SetSkillCD(pendingCd);
    }

    public void ForceEndPhase() => _phasing = false;
}
