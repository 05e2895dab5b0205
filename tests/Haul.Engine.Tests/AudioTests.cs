/*
 * Checks clip decoding from WAV and Ogg bytes, and how an AudioSource drives the voices it gets
 * from the backend. Tests that need to see voices install a Recorder through AudioSystem.Use, work
 * the source, and read back the values left on each Voice. The timing test steps a HeadlessHost
 * instead, so voices end by simulated time. The backend set by AudioSystem.Use outlives the test
 * that set it, so Dispose puts a silent one back after each test case.
 */
using Haul.Engine;
using Haul.Engine.Audio;
using Haul.Engine.Testing;

namespace Haul.Engine.Tests;

/// <summary>Clip decoding and source behaviour over a recording (and the silent) backend.</summary>
public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// Voices stay in the list in the order they were started, even after they stop, so tests
    /// address them by index: 0 is the first Play.
    /// </summary>
    sealed class Recorder : IAudioBackend
    {
        public readonly List<Voice> Voices = new();
        /// <summary>
        /// The starting values go into the same fields that the Volume and Pitch setters write, so
        /// an assertion reads the latest value however it arrived.
        /// </summary>
        public IVoice? Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            var v = new Voice { Clip = clip, LastVolume = volume, LastPitch = pitch, Loop = loop };
            Voices.Add(v);
            return v;
        }
        public void Update(double deltaSeconds) { }

        public sealed class Voice : IVoice
        {
            public AudioClip? Clip;
            public float LastVolume, LastPitch;
            public bool Loop, Stopped;
            /// <summary>
            /// Update does nothing here, so a recorded voice ends by Stop and not by its clip
            /// running out.
            /// </summary>
            public bool IsPlaying => !Stopped;
            public float Volume { set => LastVolume = value; }
            public float Pitch { set => LastPitch = value; }
            public void Stop() => Stopped = true;
        }
    }

    public void Dispose() => AudioSystem.Use(new SilentAudioBackend());

    /// <summary>
    /// 8-bit samples are unsigned around 128: 0x80 gives 0, 0xFF gives 127 * 256 and 0x00 gives
    /// -128 * 256. Wider samples are little-endian, so FF 7F is 0x7FFF. The 24-bit row holds
    /// 0x1234AA, whose lowest byte is dropped. The stereo row is one frame, left then right.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0x80, 0xFF, 0x00 }, new short[] { 0, 127 << 8, -32768 })]
    [InlineData(1, 16, new byte[] { 0x01, 0x00, 0xFF, 0x7F }, new short[] { 1, 32767 })]
    [InlineData(2, 16, new byte[] { 0x00, 0x80, 0x10, 0x00 }, new short[] { -32768, 16 })]
    [InlineData(1, 24, new byte[] { 0xAA, 0x34, 0x12 }, new short[] { 0x1234 })]
    public void WavPcmDecodesToSixteenBit(int channels, int bits, byte[] pcm, short[] expected)
    {
        var clip = AudioClip.Load(LoadErrorTests.Wav(channels, bits, 22050, pcm), "w");
        Assert.False(clip.IsPlaceholder);
        Assert.Equal(channels, clip.Channels);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(expected, clip.Samples);
    }

    [Fact]
    public void OggVorbisDecodesToInterleavedPcm()
    {
        // A quarter second of 440 Hz left / 660 Hz right at 22050 Hz.
        var clip = AudioClip.Load(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Fixtures", "tone.ogg")), "tone");
        Assert.False(clip.IsPlaceholder);
        Assert.Equal((2, 22050), (clip.Channels, clip.SampleRate));
        Assert.Equal(0.25f, clip.length, 0.01f);
        // Zero crossings per channel give the pitch back: about 2 × 440 × 0.25 and 2 × 660 × 0.25.
        int Crossings(int channel)
        {
            int n = 0;
            // Samples alternate left and right, so the previous sample of the same channel is two
            // back, and the first comparison is at channel + 2.
            for (int i = channel + 2; i < clip.Samples.Length; i += 2)
                if ((clip.Samples[i - 2] < 0) != (clip.Samples[i] < 0)) n++;
            return n;
        }
        Assert.InRange(Crossings(0), 210, 230);
        Assert.InRange(Crossings(1), 320, 340);
    }

    [Fact]
    public void EveryShippedSoundDecodes()
    {
        var files = Directory.GetFiles(Path.Combine(Haul.Engine.Platform.AppFolders.PackageRoot, "Sounds"));
        // Without this check an empty folder would let the loop below pass with nothing decoded.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var clip = AudioClip.Load(File.ReadAllBytes(file), Path.GetFileName(file));
            Assert.False(clip.IsPlaceholder, Path.GetFileName(file));
            Assert.True(clip.length > 0, Path.GetFileName(file));
        }
    }

    [Fact]
    public void SourcePlaysStopsLayersOneShotsAndMutes()
    {
        var gpu = new Recorder();
        AudioSystem.Use(gpu);
        var clip = AudioClip.FromPcm("beep", new short[800], 1, 8000);
        var source = new AudioSource { clip = clip, volume = 0.5f, pitch = 1.5f, loop = true };

        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal((0.5f, 1.5f, true), (gpu.Voices[0].LastVolume, gpu.Voices[0].LastPitch, gpu.Voices[0].Loop));

        // The one-shot scale multiplies the source's volume, 0.5 * 0.5 = 0.25, and one-shots leave
        // the looping main voice running, which makes three voices.
        source.PlayOneShot(clip, 0.5f);
        source.PlayOneShot(clip, 0.5f); // the same clip twice at once
        Assert.Equal(3, gpu.Voices.Count(v => v.IsPlaying));
        Assert.Equal(0.25f, gpu.Voices[1].LastVolume);

        source.mute = true;
        Assert.All(gpu.Voices, v => Assert.Equal(0f, v.LastVolume));
        Assert.True(source.isPlaying); // muted, not stopped
        // Unmuting must send the source's own volume to the live voice again, since muting has
        // overwritten the backend's value with 0.
        source.mute = false;
        Assert.Equal(0.5f, gpu.Voices[0].LastVolume);

        source.Play(); // restart: the old main voice stops
        Assert.True(gpu.Voices[0].Stopped);
        source.Stop();
        Assert.False(source.isPlaying);
        // The list now holds four voices; Stop has to end both one-shots as well as the restarted
        // main voice.
        Assert.All(gpu.Voices, v => Assert.True(v.Stopped));
    }

    [Fact]
    public void SilentVoicesEndAfterTheirLengthUnlessLoopingAndDisablingStops()
    {
        using var host = new HeadlessHost(frameSeconds: 0.1);
        // 4000 samples at 8000 Hz last 0.5 s, or 0.25 s at pitch 2. With 0.1 s frames, three steps
        // reach 0.3 s, past the fast voice only, and six reach 0.6 s, past the normal one too.
        var clip = AudioClip.FromPcm("half second", new short[4000], 1, 8000);
        var obj = new SceneObject("speaker");
        var once = obj.AddComponent<AudioSource>();
        once.clip = clip;
        var fast = obj.AddComponent<AudioSource>();
        fast.clip = clip;
        fast.pitch = 2f;
        var music = new SceneObject("music").AddComponent<AudioSource>();
        music.clip = clip;
        music.loop = true;
        once.Play(); fast.Play(); music.Play();

        host.Step(3);
        Assert.True(once.isPlaying);
        Assert.False(fast.isPlaying); // twice as fast: done after a quarter second
        host.Step(3);
        Assert.False(once.isPlaying);
        Assert.True(music.isPlaying);

        // The looping voice has outlived its clip length, so its end here comes from deactivating
        // the object.
        music.sceneObject.SetActive(false);
        Assert.False(music.isPlaying);
    }
}
