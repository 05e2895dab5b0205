using Haul.Engine.Audio;

namespace Haul.Tests.Support;

/// <summary>
/// A sound device for tests: records every sound started and keeps it playing until the test ends it
/// (<see cref="Voice.Finish"/>) or the game stops it. Install it with <see cref="Install"/>.
/// </summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly List<Voice> Voices = new();

    public static RecordingAudio Install()
    {
        var audio = new RecordingAudio();
        AudioSystem.Use(audio);
        return audio;
    }

    /// <summary>The clip names started, in order.</summary>
    public List<string> Played => Voices.Select(v => v.Clip.Name).ToList();

    /// <summary>The one-shots started (music excluded), by clip name, in order.</summary>
    public List<string> Shots => Voices.Where(v => !v.Loop).Select(v => v.Clip.Name).ToList();

    public IVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var voice = new Voice(clip, volume, pitch, loop);
        Voices.Add(voice);
        return voice;
    }

    public void Update(double deltaSeconds) { }

    public sealed class Voice(AudioClip clip, float volume, float pitch, bool loop) : IVoice
    {
        public AudioClip Clip { get; } = clip;
        public bool Loop { get; } = loop;
        public float StartVolume { get; } = volume;
        public float StartPitch { get; } = pitch;
        public float CurrentVolume { get; private set; } = volume;
        public bool Stopped { get; private set; }
        bool _finished;

        public bool IsPlaying => !Stopped && !_finished;
        public float Volume { set => CurrentVolume = value; }
        public float Pitch { set { } }
        public void Stop() => Stopped = true;

        /// <summary>The sound reaches its end.</summary>
        public void Finish() => _finished = true;
    }
}
