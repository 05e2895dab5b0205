using Haul.Engine.Rendering;

namespace Haul.Engine.Animation;

/// <summary>
/// Plays a character's named animations on the <see cref="SpriteRenderer"/> of its object (or, in a UI tree,
/// its <see cref="UI.Image"/>), in scaled game time:
/// play by name (from time 0), restart, jump in time (a large time holds a non-looping animation's end pose),
/// switch skin, or switch to another character's data.
/// </summary>
public sealed class CharacterAnimator : Behaviour
{
    /// <summary>The character shown; set before the object is enabled, or use <see cref="SetSheet"/>.</summary>
    public CharacterSheet? sheet;

    /// <summary>Package address of the character's JSON, used when no <see cref="sheet"/> is set.</summary>
    public string? character;

    /// <summary>Skin to start with; the character's first skin when empty.</summary>
    public string? skin;

    /// <summary>Animation to start with, if any.</summary>
    public string? animation;

    public float timeScale = 1f;

    CharacterPlayback? _playback;
    SpriteRenderer? _renderer;
    UI.Image? _image;

    /// <summary>The play state; null until a sheet is set.</summary>
    public CharacterPlayback? Playback => _playback;

    /// <summary>Seconds into the current animation.</summary>
    public float trackTime
    {
        get => _playback?.TrackTime ?? 0f;
        set
        {
            if (_playback == null) return;
            _playback.TrackTime = value;
            Apply();
        }
    }

    /// <summary>Shows another character (another skeleton): its skin <paramref name="skinName"/> or its first, nothing playing.</summary>
    public void SetSheet(CharacterSheet newSheet, string? skinName = null)
    {
        sheet = newSheet;
        _playback = new CharacterPlayback(newSheet.Data);
        if (!string.IsNullOrEmpty(skinName)) _playback.SetSkin(skinName);
        Apply();
    }

    /// <summary>Plays an animation of the current skin from its start; false (logged) when the skin has none of that name.</summary>
    public bool Play(string name, bool? loop = null)
    {
        if (!EnsurePlayback()) return false;
        bool ok = _playback!.Play(name, loop);
        Apply();
        return ok;
    }

    public void Restart() => trackTime = 0f;

    public bool SetSkin(string name)
    {
        if (!EnsurePlayback()) return false;
        bool ok = _playback!.SetSkin(name);
        Apply();
        return ok;
    }

    protected override void Awake() => EnsurePlayback();

    protected override void OnEnable()
    {
        if (EnsurePlayback() && _playback!.Current == null && !string.IsNullOrEmpty(animation)) _playback.Play(animation);
        Apply();
    }

    protected override void Update()
    {
        if (_playback == null) return;
        _playback.TimeScale = timeScale;
        _playback.Advance(Time.deltaTime);
        Apply();
    }

    bool EnsurePlayback()
    {
        if (_playback != null) return true;
        if (sheet == null && !string.IsNullOrEmpty(character)) sheet = CharacterSheet.Get(character);
        if (sheet == null) return false;
        _playback = new CharacterPlayback(sheet.Data);
        if (!string.IsNullOrEmpty(skin)) _playback.SetSkin(skin);
        return true;
    }

    /// <summary>Puts the current frame on the sprite renderer.</summary>
    void Apply()
    {
        if (_playback == null || sheet == null) return;
        _renderer ??= GetComponent<SpriteRenderer>();
        if (_renderer != null)
        {
            _renderer.sprite = sheet.Cell(_playback.Frame);
            return;
        }
        _image ??= GetComponent<UI.Image>();
        if (_image != null) _image.sprite = sheet.Cell(_playback.Frame);
    }
}
