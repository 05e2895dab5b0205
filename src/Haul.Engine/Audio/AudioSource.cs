namespace Haul.Engine.Audio;

/// <summary>
/// Plays a clip with volume, pitch, loop and mute; <see cref="PlayOneShot"/> layers extra sounds
/// (the same clip several times too) that <see cref="Stop"/> also ends. A looping source serves as music.
/// Disabling or destroying it stops its sounds.
/// </summary>
public sealed class AudioSource : Behaviour
{
    readonly List<(IVoice Voice, float Scale)> _oneShots = new();
    IVoice? _voice;
    float _volume = 1f, _pitch = 1f;
    bool _mute;

    public AudioClip? clip { get; set; }

    public bool loop { get; set; }

    public float volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); ApplyVolume(); }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = value;
            if (_voice != null) _voice.Pitch = value;
        }
    }

    /// <summary>Silences the source without stopping it.</summary>
    public bool mute
    {
        get => _mute;
        set { _mute = value; ApplyVolume(); }
    }

    /// <summary>True while the main clip plays.</summary>
    public bool isPlaying => _voice?.IsPlaying == true;

    /// <summary>Starts the main clip from the beginning (restarting it if it plays).</summary>
    public void Play()
    {
        _voice?.Stop();
        _voice = clip == null ? null : AudioSystem.Backend.Play(clip, Effective(1f), _pitch, loop);
    }

    /// <summary>Plays <paramref name="oneShot"/> over whatever plays, at <paramref name="volumeScale"/> of the source volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        _oneShots.RemoveAll(o => !o.Voice.IsPlaying);
        var v = AudioSystem.Backend.Play(oneShot, Effective(volumeScale), _pitch, false);
        if (v != null) _oneShots.Add((v, volumeScale));
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
        foreach (var (v, _) in _oneShots) v.Stop();
        _oneShots.Clear();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy() => Stop();

    float Effective(float scale) => _mute ? 0f : Mathf.Clamp01(_volume * scale * AudioSystem.MasterVolume);

    void ApplyVolume()
    {
        if (_voice != null) _voice.Volume = Effective(1f);
        foreach (var (v, s) in _oneShots) v.Volume = Effective(s);
    }
}
