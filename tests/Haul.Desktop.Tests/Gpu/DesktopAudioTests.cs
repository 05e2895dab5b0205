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

/// <summary>The game's sound manager on the MonoGame device: the null device in CI, silence where there is no device.</summary>
[Collection(GpuCollection.Name)]
public sealed class GameAudioDeviceTests(GpuHost gpu)
{
    [Fact]
    public void Music_and_a_click_play_on_the_device_the_click_source_returns_to_the_pool_and_the_music_goes_on()
    {
        var (silent, musicPlaying, clickActive, afterActive, afterIdle, musicAfter) = gpu.Run(_ =>
        {
            using var host = new Haul.Engine.Testing.HeadlessHost();
            var device = new DesktopAudio();
            AudioSystem.Use(device);
            try
            {
                var mgr = new Haul.Engine.SceneObject("Audio").AddComponent<AudioMgr>();
                mgr.PlayBGM(SeAudio.BGM1);
                AudioMgr.Shot(SeAudio.UIClick, 1, 1);
                (bool, bool, int) start = (device.IsSilent, mgr.BgmSource.isPlaying, mgr.ActiveCount);
                Thread.Sleep(400); // the click is 0.09 s long on the device
                host.Advance(0.4); // and on the silent fallback's clock
                return (start.Item1, start.Item2, start.Item3, mgr.ActiveCount, mgr.IdleCount, mgr.BgmSource.isPlaying);
            }
            finally { AudioSystem.Use(new SilentAudioBackend()); }
        });

        // CI runs with the null device: there the sounds really go to a device.
        if (Environment.GetEnvironmentVariable("ALSOFT_DRIVERS") == "null") Assert.False(silent);
        Assert.True(musicPlaying);
        Assert.Equal(1, clickActive);
        Assert.Equal((0, 1), (afterActive, afterIdle));
        Assert.True(musicAfter);
    }
}
