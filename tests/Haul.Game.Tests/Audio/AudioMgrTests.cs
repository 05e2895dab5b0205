/*
 * Checks sound playback by driving the scene's AudioMgr and reading back the voices a
 * RecordingAudio device was asked to start. xUnit builds a new instance per test, so the
 * constructor gives each test a new recorder and a manager with volumes at 1 and sounds on. Tests
 * start sounds through the static Shot or through PlayBGM, end them by hand with Finish, and step
 * Host to give the manager a frame to react. They then compare the voice list, which grows in
 * start order, with the manager's active and idle counts.
 */
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Audio;
using Haul.Tests.Support;

namespace Haul.Tests.Audio;

/// <summary>The clip selectors, one-shots and their pool, the music rules and the saved sound settings, over a recording device.</summary>
public sealed class AudioMgrTests : PanelTest
{
    readonly RecordingAudio _audio;
    readonly AudioMgr _mgr;

    /// <summary>
    /// The music switch is not set here, so tests that expect audible music depend on it being on
    /// after loading.
    /// </summary>
    public AudioMgrTests()
    {
        // Tests index Voices from 0, so the recorder must be in place before they make their first
        // sound.
        _audio = RecordingAudio.Install();
        _mgr = AudioMgr.Ins ?? throw new InvalidOperationException("GameScene has no AudioMgr");
        _mgr.SoundVolume = 1;
        _mgr.EnableSound = true;
        _mgr.BGMVolume = 1;
    }

    /// <summary>
    /// Counts the music source too: two pooled shot sources give 3.
    /// </summary>
    int SourceCount => _mgr.sceneObject.GetComponents<AudioSource>().Count();

    /// <summary>
    /// Voices mixes music and shots; looping tells them apart, as music loops and shots do not.
    /// Each read builds a new list, but of the same voice objects, so Finish on an element acts on
    /// the recorded voice.
    /// </summary>
    List<RecordingAudio.Voice> ShotVoices => _audio.Voices.Where(v => !v.Loop).ToList();

    /// <summary>
    /// Arguments outside a selector's levels are covered as well: ChestOpen gives its third clip
    /// for both 5 and -1. Entry gives its first clip for 0 and 1, and its third for -1.
    /// </summary>
    public static TheoryData<string, int, string> Selections() => new()
    {
        { "ChestOpen", 0, SeAudio.ChestOpen01 }, { "ChestOpen", 1, SeAudio.ChestOpen02 }, { "ChestOpen", 2, SeAudio.ChestOpen03 },
        { "ChestOpen", 5, SeAudio.ChestOpen03 }, { "ChestOpen", -1, SeAudio.ChestOpen03 },
        { "FindItem", 0, SeAudio.FindItemLevel1 }, { "FindItem", 1, SeAudio.FindItemLevel2 }, { "FindItem", 2, SeAudio.FindItemLevel3 },
        { "FindItem", 3, SeAudio.FindItemLevel3 },
        { "Step", 0, SeAudio.Step1 }, { "Step", 1, SeAudio.Step2 }, { "Step", 2, SeAudio.Step3 }, { "Step", 9, SeAudio.Step3 },
        { "Entry", 0, SeAudio.Entry1 }, { "Entry", 1, SeAudio.Entry1 }, { "Entry", 2, SeAudio.Entry2 }, { "Entry", 3, SeAudio.Entry3 },
        { "Entry", -1, SeAudio.Entry3 },
    };

    [Theory]
    [MemberData(nameof(Selections))]
    public void A_selector_picks_the_clip_of_its_level(string selector, int arg, string clip)
    {
        // "Entry" goes through the default arm, so a mistyped selector name in the table would be
        // tested as Entry instead of failing here.
        var pick = selector switch
        {
            "ChestOpen" => SeAudio.ChestOpen(arg),
            "FindItem" => SeAudio.FindItem(arg),
            "Step" => SeAudio.Step(arg),
            _ => SeAudio.Entry(arg),
        };
        Assert.Equal(clip, pick);
        // A clip that does not load is silent at play time, so a wrong name in SeAudio would go
        // unnoticed without this check.
        Assert.True(AssetPackage.Default.Contains(pick), $"no clip \"{pick}\" in the package");
    }

    [Fact]
    public void The_pick_up_clip_is_one_of_three_by_an_engine_draw_in_0_to_2()
    {
        var random = new ScriptedRandom(0, 1, 2);
        Haul.Engine.Random.Source = random;
        // UIItemPickUp draws anew on every read, so the three reads use up the scripted 0, 1 and 2
        // in order.
        Assert.Equal([SeAudio.UIItemPickUp01, SeAudio.UIItemPickUp02, SeAudio.UIItemPickUp03],
            [SeAudio.UIItemPickUp, SeAudio.UIItemPickUp, SeAudio.UIItemPickUp]);
        // The upper bound is exclusive: (0, 3) can yield 0, 1 or 2.
        Assert.All(random.Calls, c => Assert.Equal((0, 3), c));
    }

    [Fact]
    public void Two_sounds_in_one_frame_play_on_two_sources_which_return_to_the_pool_after_they_end_and_are_reused()
    {
        _mgr.SoundVolume = 0.5f;
        AudioMgr.Shot(SeAudio.UIClick, 1, 1);
        AudioMgr.Shot(SeAudio.GetCoin, 0.8f, 1.25f);
        Assert.Equal([SeAudio.UIClick, SeAudio.GetCoin], _audio.Shots);
        Assert.Equal((0.5f, 1f), (ShotVoices[0].StartVolume, ShotVoices[0].StartPitch));
        // The start volume is the manager's volume times the shot's own: 0.5 × 0.8 = 0.4. Pitch
        // passes through unchanged.
        Assert.Equal((0.4f, 1.25f), (ShotVoices[1].StartVolume, ShotVoices[1].StartPitch));
        Assert.All(ShotVoices, v => Assert.False(v.Stopped)); // the second did not take the first one's source
        // One music source plus two shot sources, the pool having been empty.
        Assert.Equal((2, 1 + 2), (_mgr.ActiveCount, SourceCount));

        ShotVoices[0].Finish();
        // Finish only ends the voice; the step lets the manager move its source from active to
        // idle.
        Host.Step();
        Assert.Equal((1, 1), (_mgr.ActiveCount, _mgr.IdleCount));
        ShotVoices[1].Finish();
        Host.Step();
        Assert.Equal((0, 2), (_mgr.ActiveCount, _mgr.IdleCount));

        AudioMgr.Shot(SeAudio.UIClick, 1, 1);
        AudioMgr.Shot(SeAudio.UIClick, 1, 1);
        // Both shots took idle sources, so the total stays at 3 instead of growing to 5.
        Assert.Equal((2, 0, 3), (_mgr.ActiveCount, _mgr.IdleCount, SourceCount));
        // The first two voices are the finished ones; reusing a source still records a new voice.
        Assert.All(ShotVoices.Skip(2), v => Assert.True(v.IsPlaying));
    }

    [Fact]
    public void With_sound_off_a_shot_plays_nothing_and_takes_no_source_while_a_long_sound_already_playing_goes_on()
    {
        AudioMgr.Shot(SeAudio.EnterMap, 1, 1);
        var playing = Assert.Single(ShotVoices);

        _mgr.EnableSound = false;
        _mgr.SoundVolume = 0.1f;
        AudioMgr.Shot(SeAudio.UIClick, 1, 1);
        Host.Step(10);

        Assert.Single(ShotVoices);
        Assert.True(playing.IsPlaying);
        Assert.Equal(1f, playing.CurrentVolume); // volume changes reach only later sounds
        // The two sources are the music's and the one still playing: the muted shot added none and
        // the ten frames recycled none.
        Assert.Equal((1, 0, 2), (_mgr.ActiveCount, _mgr.IdleCount, SourceCount));
    }

    [Fact]
    public void A_clip_is_read_once_per_name_and_a_name_that_does_not_load_is_silent_without_a_message()
    {
        // The counter belongs to the shared package and may already be above zero, so only its
        // increase is compared.
        long reads = AssetPackage.Default.FilesRead;
        AudioMgr.Shot(SeAudio.Entry2, 1, 1);
        AudioMgr.Shot(SeAudio.Entry2, 1, 1);
        Assert.Equal(reads + 1, AssetPackage.Default.FilesRead);
        Assert.Same(_mgr.GetClip(SeAudio.Entry2), ShotVoices[0].Clip);

        AudioMgr.Shot("没有这个音效", 1, 1);
        AudioMgr.Shot("", 1, 1);
        _mgr.PlayBGM("没有这个音效");
        // Counts all voices, not only shots, because a wrongly started PlayBGM would show up as a
        // looping voice.
        Assert.Equal(2, _audio.Voices.Count);
        Assert.Null(_mgr.GetClip("没有这个音效"));
        Assert.Empty(Problems("没有这个音效"));
    }

    [Fact]
    public void Stopping_all_shots_stops_and_recycles_every_one()
    {
        AudioMgr.Shot(SeAudio.UIClick, 1, 1);
        AudioMgr.Shot(SeAudio.GetCoin, 1, 1);
        _mgr.StopAllShots();
        Assert.All(ShotVoices, v => Assert.True(v.Stopped));
        // No frame is stepped in between, so StopAllShots itself must return the sources to the
        // pool.
        Assert.Equal((0, 2), (_mgr.ActiveCount, _mgr.IdleCount));
    }

    [Fact]
    public void The_music_loops_is_not_restarted_by_its_own_clip_starts_again_once_stopped_and_an_empty_name_stops_it()
    {
        _mgr.BGMVolume = 0.6f;
        _mgr.PlayBGM(SeAudio.BGM1);
        var first = Assert.Single(_audio.Voices);
        Assert.Equal((SeAudio.BGM1, true, 0.6f, 1f), (first.Clip.Name, first.Loop, first.StartVolume, first.StartPitch));

        _mgr.PlayBGM(SeAudio.BGM1);
        _mgr.PlayBGM("没有这个音效"); // a missing clip changes nothing
        Host.Step(5);
        Assert.Single(_audio.Voices);
        Assert.True(first.IsPlaying);

        // The clip is still the same one; what allows a new start is that the source no longer
        // plays.
        _mgr.BgmSource.Stop();
        _mgr.PlayBGM(SeAudio.BGM1);
        Assert.Equal(2, _audio.Voices.Count);

        _mgr.PlayBGM(SeAudio.EnterMap); // another clip takes over from the start
        Assert.True(_audio.Voices[1].Stopped);
        Assert.Equal((SeAudio.EnterMap, true), (_audio.Voices[2].Clip.Name, _audio.Voices[2].Loop));

        _mgr.PlayBGM(null);
        Assert.True(_audio.Voices[2].Stopped);
        Assert.Null(_mgr.BgmSource.clip);
        // The music is already stopped, so the empty name must neither fail nor start a voice: the
        // count stays at 3.
        _mgr.PlayBGM("");
        Assert.Equal(3, _audio.Voices.Count);
    }

    [Fact]
    public void The_shipped_music_joins_its_end_to_its_start_so_the_loop_has_no_click()
    {
        var clip = _mgr.GetClip(SeAudio.BGM1)!;
        var s = clip.Samples;
        Assert.True(clip.length > 10);
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        // On looping, the last sample is followed by the first, so this difference is the step
        // heard at the seam.
        int seam = Math.Abs(s[0] - s[^1]);
        // The sorted middle element is the median step, which a few loud jumps cannot raise. With
        // a median of 40, a seam of 40 passes and 41 fails.
        Assert.True(seam <= steps[steps.Length / 2], $"the loop point jumps {seam}, an ordinary step is {steps[steps.Length / 2]}");
    }

    [Fact]
    public void Music_volume_and_mute_act_on_the_music_at_once()
    {
        _mgr.PlayBGM(SeAudio.BGM1);
        var music = Assert.Single(_audio.Voices);
        _mgr.BGMVolume = 0.3f;
        // Read without stepping a frame, so the setter itself must reach the playing voice.
        Assert.Equal(0.3f, music.CurrentVolume);
        _mgr.EnableBgm = false;
        Assert.Equal(0f, music.CurrentVolume);
        // Muting sets the volume to 0 without stopping, which is why switching back on continues
        // the same voice at 0.3.
        Assert.True(music.IsPlaying);
        _mgr.EnableBgm = true;
        Assert.Equal(0.3f, music.CurrentVolume);
    }

    [Fact]
    public void The_settings_come_from_the_saved_record_and_are_saved_through_the_game_with_the_live_grids()
    {
        // The record must be filled before the component is added, since the new manager's values
        // are read straight after AddComponent.
        var data = Haul.SaveData.Ins;
        (data.BgmVolume, data.SoundVolume, data.EnableBgm, data.EnableSound) = (0.25f, 0.75f, false, true);
        var mgr = new SceneObject("Audio").AddComponent<AudioMgr>();
        Assert.Equal((0.25f, 0.75f, false, true), (mgr.BGMVolume, mgr.SoundVolume, mgr.EnableBgm, mgr.EnableSound));

        mgr.PlayBGM(SeAudio.BGM1);
        Assert.Equal(0f, _audio.Voices[^1].StartVolume); // music off: it runs muted
        AudioMgr.Shot(SeAudio.UIClick, 1, 1);
        // The constructor set the scene's manager to 1, so 0.75 shows that the static Shot now
        // goes through the new manager.
        Assert.Equal(0.75f, _audio.Voices[^1].StartVolume);

        (mgr.BGMVolume, mgr.SoundVolume, mgr.EnableBgm, mgr.EnableSound) = (0.5f, 0.2f, true, false);
        // Items are created by catalogue id, so a record with id 0 has to be loaded before
        // BagItem.Create(0).
        new ItemSystem().Setup("""[{"id":0,"price":10,"quality":1,"width":1,"height":1}]""");
        Assert.True(Game.Ins!.bag.TryAdd(BagItem.Create(0), true)); // a move not saved yet
        mgr.Save();

        var saved = Haul.SaveData.Load();
        Assert.Equal((0.5f, 0.2f, true, false), (saved.BgmVolume, saved.SoundVolume, saved.EnableBgm, saved.EnableSound));
        Assert.Single(saved.Item![0]); // written by the game's save, which copies the live grids

        var next = new SceneObject("Audio2").AddComponent<AudioMgr>();
        next.Load();
        Assert.Equal((0.5f, 0.2f, true, false), (next.BGMVolume, next.SoundVolume, next.EnableBgm, next.EnableSound));
    }
}
