namespace Haul.Engine.Audio;

/// <summary>One sound playing on the device.</summary>
public interface IVoice
{
    bool IsPlaying { get; }
    /// <summary>0 … 1.</summary>
    float Volume { set; }
    /// <summary>Playback speed factor, 1 = normal.</summary>
    float Pitch { set; }
    void Stop();
}

/// <summary>The sound device behind <see cref="AudioSource"/>.</summary>
public interface IAudioBackend
{
    /// <summary>Starts <paramref name="clip"/>; null when it cannot be played.</summary>
    IVoice? Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Called once a frame with the real time that passed: frees finished voices.</summary>
    void Update(double deltaSeconds);
}

/// <summary>
/// No sound device: voices only keep time (the engine's real-time clock, so the fake clock in tests),
/// so "is playing" behaves as with sound.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly List<SilentVoice> _voices = new();

    public IVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.IsPlaceholder || clip.Samples.Length == 0) return null;
        var v = new SilentVoice(clip.length, loop, Time.realtimeSinceStartupAsDouble) { Pitch = pitch };
        _voices.Add(v);
        return v;
    }

    public void Update(double deltaSeconds) => _voices.RemoveAll(v => !v.IsPlaying);

    sealed class SilentVoice(float length, bool loop, double started) : IVoice
    {
        bool _stopped;
        float _pitch = 1;

        public bool IsPlaying => !_stopped && (loop || (Time.realtimeSinceStartupAsDouble - started) * _pitch < length);
        public float Volume { set { } }
        public float Pitch { set => _pitch = value > 0 ? value : 1; }
        public void Stop() => _stopped = true;
    }
}
