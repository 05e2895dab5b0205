using Haul.Engine.Animation;

namespace Haul;

/// <summary>
/// The player character: walks every scene in the physics step in the direction of <see cref="Move"/> at
/// <see cref="moveSpeed"/>, faces where it goes, plays its skin's idle or move animation, steps audibly at
/// most once a second, stays inside the walkable rectangle, and switches its collider off for the
/// walk-through-walls skill until it stands clear of walls again.
/// </summary>
public class PlayerController : MonoSingleton<PlayerController>
{
    public const string IdleAnim = "daiji";
    public const string MoveAnim = "move";
    public const string RunAnim = "paobu2";

    /// <summary>Character data of each skin index (package addresses of the characters' JSON).</summary>
    public string[] skinData = [.. Enumerable.Range(0, SaveData.SkinCount).Select(i => $"Scenes/PlayerSkin{i}.json")];

    /// <summary>World units per second.</summary>
    public float moveSpeed = 1;

    /// <summary>The walkable rectangle; no clamping when the two corners coincide.</summary>
    public Vector2 mapMin;
    public Vector2 mapMax;

    int _animSta = -1;
    bool _flip;
    CharacterAnimator? _character;
    float _stepWait;
    int _skinId;
    CircleCollider2D? _col;
    bool _waitingRestore;
    float _phasePendingCd;
    ContactFilter2D _wallFilter;
    readonly List<Collider2D> _wallHits = new();
    Rigidbody2D? _body;

    /// <summary>The joystick's direction, length 0 to 1; zero stops the player.</summary>
    public Vector2 Move { get; set; }

    /// <summary>The walk-through-walls skill holds: the collider is off, or waits for a free spot.</summary>
    public bool IsPhasing => _col != null && (!_col.enabled || _waitingRestore);

    protected override void Awake()
    {
        base.Awake();
        _character = GetComponentInChildren<CharacterAnimator>(true);
        _col = GetComponent<CircleCollider2D>();
        _body = GetComponent<Rigidbody2D>();
        _wallFilter = default;
        if (_character != null && _character.sheet == null && skinData.Length > 0 && CharacterSheet.Get(skinData[0]) is { } sheet) _character.SetSheet(sheet);
    }

    protected override void FixedUpdate() => Step(Time.deltaTime);

    void Step(float dt)
    {
        if (_character == null) return;

        int skin = SaveData.Ins.SkinSelect;
        if (skin != _skinId && (uint)skin < (uint)skinData.Length && CharacterSheet.Get(skinData[skin]) is { } sheet)
        {
            _skinId = skin;
            _character.SetSheet(sheet);
            _animSta = -1;
        }

        if (_stepWait > 0) _stepWait -= dt;

        var move = Move;
        float a = move.magnitude;
        int state = a == 0 ? 0 : 2;
        if (state != _animSta)
        {
            _animSta = state;
            _character.Play(state == 0 ? IdleAnim : _skinId == 1 ? RunAnim : MoveAnim);
        }
        if (a == 0) return;

        if (Game.Ins is { } game) game.runScale = 1;

        if (_stepWait <= 0)
        {
            _stepWait = 1;
            AudioMgr.Shot(SeAudio.Step(0), 1, 1);
        }

        bool left = move.x < 0;
        if (_flip != left)
        {
            _flip = left;
            transform.localScale = _flip ? new Vector3(-1, 1, 1) : new Vector3(1, 1, 1);
        }

        var dir = a > 1e-5f ? move / a : Vector2.zero;
        float distance = state * 0.5f * moveSpeed * dt;
        var p = transform.localPosition;
        var to = Clamp(new Vector2(p.x, p.y) + dir * distance);
        transform.localPosition = new Vector3(to.x, to.y, p.z);
        MiniMap.Ins?.SetPosition(transform.localPosition);

        if (_waitingRestore && _col != null)
        {
            if (Physics2D.OverlapCircle(transform.position, 0.9f * _col.worldRadius, _wallFilter, _wallHits) == 0)
            {
                _col.enabled = true;
                _waitingRestore = false;
                Game.Ins?.SetSkillCD(_phasePendingCd);
            }
            _wallHits.Clear();
        }
    }

    Vector2 Clamp(Vector2 p)
    {
        if ((mapMax - mapMin).sqrMagnitude < 1e-10f) return p;
        return new Vector2(Math.Clamp(p.x, mapMin.x, mapMax.x), Math.Clamp(p.y, mapMin.y, mapMax.y));
    }

    /// <summary>Places the player (clamped) as a jump, not a walk, and runs one step of the controller at once.</summary>
    public void SetPosition(Vector3 pos)
    {
        var p = Clamp(new Vector2(pos.x, pos.y));
        transform.localPosition = new Vector3(p.x, p.y, pos.z);
        _body?.Teleport(transform.position);
        Step(Time.fixedDeltaTime);
    }

    /// <summary>Starts walking through walls: the collider goes off.</summary>
    public void StartPhase()
    {
        if (_col != null) _col.enabled = false;
        _waitingRestore = false;
    }

    /// <summary>Ends the phasing: the collider comes back, and the cool-down starts, once the player moves onto a free spot.</summary>
    public void EndPhase(float pendingCd)
    {
        _phasePendingCd = pendingCd;
        _waitingRestore = true;
    }

    /// <summary>The collider back on at once, nothing pending.</summary>
    public void ForceEndPhase()
    {
        if (_col != null) _col.enabled = true;
        _waitingRestore = false;
        _phasePendingCd = 0;
    }
}
