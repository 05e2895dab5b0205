using Haul.Engine;
using Haul.Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Haul.Desktop;

/// <summary>Plays engine clips through MonoGame's sound effects; falls back to silence when there is no sound device.</summary>
public sealed class DesktopAudio : IAudioBackend
{
    readonly List<Voice> _voices = new();
    bool _silent;
    readonly SilentAudioBackend _fallback = new();

    /// <summary>Set by <see cref="OpenDevice"/> when there is no sound device.</summary>
    static volatile bool _noDevice;

    /// <summary>Installs the device as the engine's audio backend.</summary>
    public static void Install() => AudioSystem.Use(new DesktopAudio());

    /// <summary>
    /// Opens the sound device ahead of the first sound (any thread: sound effects may be made off the main thread),
    /// so the first sound does not wait for it; without a device every backend runs silent.
    /// </summary>
    public static void OpenDevice()
    {
        try
        {
            using var probe = new SoundEffect(new byte[4], 44100, AudioChannels.Mono);
        }
        catch (Exception e) when (e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException)
        {
            Log.Warning($"[Audio] no sound device ({e.GetType().Name}); running silent");
            _noDevice = true;
        }
    }

    public bool IsSilent => _silent || _noDevice;

    public IVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (clip.IsPlaceholder || clip.Samples.Length == 0) return null;
        if (IsSilent) return _fallback.Play(clip, volume, pitch, loop);
        try
        {
            if (clip.Native is not SoundEffect effect)
            {
                var bytes = new byte[clip.Samples.Length * 2];
                Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
                effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
                clip.Native = effect;
            }
            var instance = effect.CreateInstance();
            var voice = new Voice(instance) { Volume = volume, Pitch = pitch };
            instance.IsLooped = loop;
            instance.Play();
            _voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or DllNotFoundException or TypeInitializationException)
        {
            if (e is InstancePlayLimitException)
            {
                Log.Warning($"[Audio] too many sounds at once, '{clip.Name}' skipped");
                return null;
            }
            Log.Warning($"[Audio] no sound device ({e.GetType().Name}); running silent");
            _silent = true;
            return _fallback.Play(clip, volume, pitch, loop);
        }
    }

    public void Update(double deltaSeconds)
    {
        _fallback.Update(deltaSeconds);
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].IsPlaying) continue;
            _voices[i].Dispose();
            _voices.RemoveAt(i);
        }
    }

    sealed class Voice(SoundEffectInstance instance) : IVoice, IDisposable
    {
        public bool IsPlaying => !instance.IsDisposed && instance.State == SoundState.Playing;
        public float Volume { set => instance.Volume = Math.Clamp(value, 0f, 1f); }

        /// <summary>MonoGame pitch is in octaves (−1 … 1).</summary>
        public float Pitch { set => instance.Pitch = Math.Clamp(MathF.Log2(value > 0 ? value : 1), -1f, 1f); }

        public void Stop()
        {
            if (!instance.IsDisposed) instance.Stop();
        }

        public void Dispose() => instance.Dispose();
    }
}
