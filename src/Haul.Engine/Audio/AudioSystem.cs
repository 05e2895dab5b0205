namespace Haul.Engine.Audio;

/// <summary>The current sound backend (silent until the desktop installs its device) and the master volume.</summary>
public static class AudioSystem
{
    static IAudioBackend _backend = new SilentAudioBackend();

    static AudioSystem() => Statics.OnReset(() =>
    {
        _backend = new SilentAudioBackend();
        MasterVolume = 1f;
    });

    public static IAudioBackend Backend => _backend;

    /// <summary>Multiplies every source's volume, 0 … 1.</summary>
    public static float MasterVolume { get; set; } = 1f;

    public static void Use(IAudioBackend backend) => _backend = backend;

    /// <summary>Advances the backend one frame (the desktop loop calls this).</summary>
    public static void Update(double deltaSeconds) => _backend.Update(deltaSeconds);
}
