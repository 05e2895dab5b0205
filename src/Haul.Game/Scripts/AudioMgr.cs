using Haul.Engine.Assets;
using Haul.Engine.Audio;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The game's sounds: one looping music source and a pool of one-shot sources on the manager's object,
/// clips loaded by name from the asset package once and kept. The four sound settings live in
/// <see cref="SaveData"/>; every button click plays <see cref="SeAudio.UIClick"/>.
/// </summary>
public sealed class AudioMgr : MonoSingleton<AudioMgr>
{
    readonly Dictionary<string, AssetHandle<AudioClip>> _handleCache = new(StringComparer.Ordinal);
    readonly List<AudioSource> _activeSources = new();
    readonly List<AudioSource> _unusedSources = new();
    AudioSource _bgmSource = null!;

    /// <summary>Multiplies every one-shot's volume; sounds already playing keep theirs.</summary>
    public float SoundVolume = 1;

    /// <summary>Off: new one-shots are not played; sounds already playing go on.</summary>
    public bool EnableSound = true;

    /// <summary>The music's volume, applied at once.</summary>
    public float BGMVolume
    {
        get => _bgmSource.volume;
        set => _bgmSource.volume = value;
    }

    /// <summary>The music is not muted; applied at once.</summary>
    public bool EnableBgm
    {
        get => !_bgmSource.mute;
        set => _bgmSource.mute = !value;
    }

    /// <summary>One-shot sources playing now (or not yet seen stopped).</summary>
    public int ActiveCount => _activeSources.Count;

    /// <summary>Idle one-shot sources.</summary>
    public int IdleCount => _unusedSources.Count;

    /// <summary>The music source.</summary>
    public AudioSource BgmSource => _bgmSource;

    /// <summary>Plays a clip once through the scene's manager (silence without one).</summary>
    public static void Shot(string clipName, float volume, float pitch) => Ins?.PlayShot(clipName, volume, pitch);

    protected override void Awake()
    {
        base.Awake();
        _bgmSource = sceneObject.AddComponent<AudioSource>();
        _bgmSource.loop = true;
        Load();
        CustomInputModule.OnClick += ClickSound;
    }

    protected override void OnDestroy()
    {
        CustomInputModule.OnClick -= ClickSound;
        foreach (var handle in _handleCache.Values) handle.Release();
        _handleCache.Clear();
    }

    // Buttons (and only buttons) click, interactable or not.
    void ClickSound(Selectable control)
    {
        if (control is Button) PlayShot(SeAudio.UIClick, 1, 1);
    }

    /// <summary>Plays a clip once at <see cref="SoundVolume"/> × <paramref name="volume"/>.</summary>
    public void PlayShot(string clipName, float volume, float pitch)
    {
        if (!EnableSound) return;
        var clip = GetClip(clipName);
        if (clip == null) return;
        var source = GetAvailableSource();
        source.clip = clip;
        source.volume = SoundVolume * volume;
        source.pitch = pitch;
        source.loop = false;
        source.Play();
        _activeSources.Add(source);
    }

    /// <summary>Switches the music; an empty name stops it. The clip already playing is not restarted.</summary>
    public void PlayBGM(string? clipName)
    {
        if (string.IsNullOrEmpty(clipName))
        {
            _bgmSource.Stop();
            _bgmSource.clip = null;
            return;
        }
        var clip = GetClip(clipName);
        if (clip == null || (clip == _bgmSource.clip && _bgmSource.isPlaying)) return;
        _bgmSource.clip = clip;
        _bgmSource.pitch = 1;
        _bgmSource.Play();
    }

    /// <summary>Stops and recycles every playing one-shot.</summary>
    public void StopAllShots()
    {
        for (int i = _activeSources.Count - 1; i >= 0; i--)
        {
            _activeSources[i].Stop();
            RecycleSource(_activeSources[i]);
        }
        _activeSources.Clear();
    }

    /// <summary>Takes the four settings from the saved record.</summary>
    public void Load()
    {
        var data = SaveData.Ins;
        BGMVolume = data.BgmVolume;
        SoundVolume = data.SoundVolume;
        EnableBgm = data.EnableBgm;
        EnableSound = data.EnableSound;
    }

    /// <summary>Puts the four settings into the saved record and writes it.</summary>
    public void Save()
    {
        var data = SaveData.Ins;
        data.BgmVolume = BGMVolume;
        data.SoundVolume = SoundVolume;
        data.EnableBgm = EnableBgm;
        data.EnableSound = EnableSound;
        data.Save();
    }

    /// <summary>
    /// The clip at <paramref name="path"/>, loaded on first use; null when it does not load. A failed load
    /// stays cached and is not tried again.
    /// </summary>
    public AudioClip? GetClip(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (!_handleCache.TryGetValue(path, out var handle))
            _handleCache[path] = handle = AssetPackage.Default.Load<AudioClip>(path);
        return handle.Asset is { IsPlaceholder: false } clip ? clip : null;
    }

    /// <summary>An idle one-shot source, taken out of the idle list, or a new one.</summary>
    public AudioSource GetAvailableSource()
    {
        int last = _unusedSources.Count - 1;
        if (last < 0) return sceneObject.AddComponent<AudioSource>();
        var source = _unusedSources[last];
        _unusedSources.RemoveAt(last); // two sounds started in one frame never share a source
        return source;
    }

    /// <summary>Returns a one-shot source to the idle list, cleared.</summary>
    public void RecycleSource(AudioSource source)
    {
        source.clip = null;
        source.volume = 1;
        source.pitch = 1;
        if (!_unusedSources.Contains(source)) _unusedSources.Add(source);
    }

    // Finished one-shots go back to the pool.
    protected override void Update()
    {
        for (int i = _activeSources.Count - 1; i >= 0; i--)
        {
            var source = _activeSources[i];
            if (source.isPlaying) continue;
            RecycleSource(source);
            _activeSources.RemoveAt(i);
        }
    }
}
