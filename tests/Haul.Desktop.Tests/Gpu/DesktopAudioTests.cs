using Haul.Engine.Audio;

namespace Haul.Desktop.Tests.Gpu;

/// <summary>The MonoGame sound device (or its silent fallback when there is none).</summary>
[Collection(GpuCollection.Name)]
public sealed class DesktopAudioTests(GpuHost gpu)
{
    [Fact]
    public void PlaysStopsAndLoopsOnTheDeviceOrSilently()
    {
        var (playing, twice, stopped, looping) = gpu.Run(_ =>
        {
            var device = new DesktopAudio();
            AudioSystem.Use(device);
            try
            {
                var samples = new short[22050];
                for (int i = 0; i < samples.Length; i++) samples[i] = (short)(MathF.Sin(i * 0.1f) * 8000);
                var clip = AudioClip.FromPcm("tone", samples, 1, 22050);
                var source = new AudioSource { clip = clip, volume = 0.2f };
                source.Play();
                bool p = source.isPlaying;
                source.PlayOneShot(clip);
                source.PlayOneShot(clip);
                bool t = source.isPlaying;
                source.Stop();
                AudioSystem.Update(0);
                bool s = source.isPlaying;
                var music = new AudioSource { clip = clip, loop = true, pitch = 2f };
                music.Play();
                AudioSystem.Update(2.0);
                bool l = music.isPlaying;
                music.Stop();
                return (p, t, s, l);
            }
            finally { AudioSystem.Use(new SilentAudioBackend()); }
        });
        Assert.True(playing);
        Assert.True(twice);
        Assert.False(stopped);
        Assert.True(looping);
    }
}
