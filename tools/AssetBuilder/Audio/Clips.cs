/*
 * Turns a clip name into mono samples, each sound built by its own small recipe. Make picks the
 * recipe, which creates a Synth of fixed length and seed, adds layers with the generators, and
 * calls Normalised last; any edit of the raw samples has to come before that, or the peak could be
 * off. Builder runs Make for many names in parallel, which works because each call has its own
 * Synth and the static data is only read. Times are in seconds and pitches in Hz, with Note
 * converting from MIDI numbers.
 */
using static Haul.AssetBuilder.Audio.Synth;

namespace Haul.AssetBuilder.Audio;

/// <summary>Every sound clip of the game, synthesised by name.</summary>
internal static class Clips
{
    /// <summary>
    /// Must stay const, because Make uses it as a switch pattern.
    /// </summary>
    public const string Music = "背景音乐";

    /// <summary>The clip names the game plays, each saved as Sounds/name.wav.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "FindItemLevel1", "FindItemLevel2", "FindItemLevel3",
        "UI_Item_PickUp_01", "UI_Item_PickUp_02", "UI_Item_PickUp_03",
        "Chest_Open_01", "Chest_Open_02", "Chest_Open_03",
        "传送转圈", "传送离开", Music, "点击音效", "获得金币", "获得成就2",
        "脚步声", "走在石子路上", "在水上走", "进入峡谷音效",
        "出白和蓝词条", "出紫词条", "出金词条",
    ];

    /// <summary>
    /// The match is exact and case-sensitive. Each entry of Names needs an arm here, or the default
    /// arm throws and the build fails.
    /// </summary>
    public static float[] Make(string name) => name switch
    {
        "点击音效" => Click(),
        "UI_Item_PickUp_01" => PickUp(520, 1),
        "UI_Item_PickUp_02" => PickUp(620, 2),
        "UI_Item_PickUp_03" => PickUp(440, 3),
        "FindItemLevel1" => Reveal(1),
        "FindItemLevel2" => Reveal(2),
        "FindItemLevel3" => Reveal(3),
        "Chest_Open_01" => Chest(1),
        "Chest_Open_02" => Chest(2),
        "Chest_Open_03" => Chest(3),
        "传送转圈" => TeleportCharge(),
        "传送离开" => TeleportLeave(),
        "获得金币" => CoinTinkle(),
        "获得成就2" => Fanfare(),
        "脚步声" => StepDirt(),
        "走在石子路上" => StepGravel(),
        "在水上走" => StepWater(),
        "进入峡谷音效" => RunStart(),
        "出白和蓝词条" => Entry(1),
        "出紫词条" => Entry(2),
        "出金词条" => Entry(3),
        Music => Bgm.Make(),
        _ => throw new ArgumentException($"no clip named '{name}'", nameof(name)),
    };

    private static float[] Click()
    {
        // The clip outlasts its 0.06 s tone by 30 ms, so the 15 ms end fade in Normalised falls on
        // silence.
        var s = new Synth(0.09, 1);
        s.Tone(0, 0.06, 1900, 0.7, 0.001, 0.012, f1: 1300);
        s.NoiseBurst(0, 0.02, 0.4, 5000, attack: 0.0005, decay: 0.004);
        return s.Normalised(0.7);
    }

    private static float[] PickUp(double f, uint seed)
    {
        var s = new Synth(0.22, seed);
        // The tone glides up by 1.7 times, 520 to 884 Hz for the first variant; the seed affects
        // only the noise layer.
        s.Tone(0, 0.16, f, 0.8, 0.004, 0.05, Wave.Triangle, f1: f * 1.7);
        s.NoiseBurst(0, 0.12, 0.35, 900, 3500, 0.01, 0.03);
        s.Tone(0.03, 0.15, f * 2, 0.2, 0.002, 0.04);
        return s.Normalised(0.75);
    }

    private static float[] Reveal(int level)
    {
        var notes = level switch { 1 => new[] { 88 }, 2 => new[] { 84, 88 }, _ => new[] { 84, 88, 91, 96 } };
        // Level 3 gives 1.4 s, while its last bell starts at 0.24 and would ring for 1.35 s; Synth
        // drops the excess and Normalised fades the cut.
        var s = new Synth(0.5 + 0.3 * level, (uint)(10 + level));
        for (var i = 0; i < notes.Length; i++)
            s.Bell(i * 0.08, Note(notes[i]), 0.5, 0.12 + 0.05 * level);
        if (level >= 2) s.Sparkle(0.05, 0.3 * level, 6 * level, 0.06);
        if (level == 3) s.NoiseBurst(0, 0.9, 0.05, 8000, attack: 0.3, decay: 0.3, hp: 4000);
        return s.Normalised(0.8);
    }

    private static float[] Chest(int level)
    {
        var s = new Synth(0.6 + 0.35 * (level - 1), (uint)(20 + level));
        // Creak of the lid, a wobbling low saw through a darkening filter.
        s.Tone(0, 0.3, 190, 0.18, 0.03, 0, Wave.Saw, f1: 260, vibratoHz: 23, vibratoDepth: 0.06);
        // Only this noise is filtered, its cutoff falling from 1200 to 600 Hz; the saw goes in
        // unfiltered.
        s.NoiseBurst(0, 0.3, 0.2, 1200, 600, 0.03, 0.15);
        if (level >= 2)
        {
            s.NoiseBurst(0.02, 0.03, 0.5, 7000, attack: 0.0005, decay: 0.006, hp: 2000);
            s.Bell(0.02, 2400, 0.12, 0.05);
        }
        // The lid settles: a soft thump.
        s.Tone(0.28, 0.25, 130, 0.9, 0.002, 0.06, f1: 60);
        s.NoiseBurst(0.28, 0.1, 0.4, 500, attack: 0.001, decay: 0.03);
        if (level == 3)
        {
            // These bells wait for the thump at 0.28 s; the last ends at 0.52 + 5 × 0.15 = 1.27 s,
            // just inside the 1.3 s clip.
            foreach (var (t, n) in new[] { (0.36, 79), (0.44, 84), (0.52, 88) }) s.Bell(t, Note(n), 0.22, 0.15);
            s.Sparkle(0.4, 0.4, 12, 0.05);
        }
        return s.Normalised(0.8);
    }

    private static float[] TeleportCharge()
    {
        // The 5 s length recurs in the layers, the whirl rate and the closing fade, which reaches
        // half strength at 4.8 s; change them together.
        var s = new Synth(5.0, 30);
        s.Tone(0, 5, 180, 0.4, 1.2, 0, Wave.Triangle, f1: 720, vibratoHz: 9, vibratoDepth: 0.04);
        // Both tones climb two octaves over the same time, so this one stays a fifth (3:2) above
        // the first, apart from vibrato.
        s.Tone(0, 5, 270, 0.2, 1.5, 0, Wave.Sine, f1: 1080, vibratoHz: 6, vibratoDepth: 0.03);
        s.NoiseBurst(0, 5, 0.25, 400, 4000, 2.5, hp: 200);
        s.Sparkle(2.5, 2.4, 30, 0.04, 3000, 7000);
        var b = s.Samples;
        // Whirl: a tremolo that speeds up with the charge.
        double ph = 0;
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (double)Rate;
            // Summing the rate, 3 Hz at the start, 7.5 halfway and 12 at the end, makes the
            // tremolo follow it exactly; sin(2π · rate · t) would reach 21 Hz instead.
            ph += (3 + 9 * t / 5) / Rate;
            b[i] *= (float)(0.7 + 0.3 * Math.Sin(2 * Math.PI * ph));
            // The charge settles over its last 0.4 s instead of stopping at full strength.
            if (t > 4.6) b[i] *= (float)((5 - t) / 0.4);
        }
        return s.Normalised(0.7);
    }

    private static float[] TeleportLeave()
    {
        var s = new Synth(1.6, 31);
        s.NoiseBurst(0, 1.0, 0.45, 300, 6000, 0.15, 0.3);
        s.Tone(0, 1.0, 400, 0.35, 0.05, 0.35, Wave.Sine, f1: 1800);
        s.Tone(0.05, 1.0, 600, 0.2, 0.05, 0.35, Wave.Triangle, f1: 2400);
        foreach (var (t, n) in new[] { (0.3, 84), (0.4, 91), (0.5, 96) }) s.Bell(t, Note(n), 0.15, 0.2);
        s.Sparkle(0.3, 1.0, 16, 0.04);
        return s.Normalised(0.75);
    }

    private static float[] CoinTinkle()
    {
        var s = new Synth(0.6, 40);
        s.Bell(0, Note(95), 0.45, 0.09);
        s.Bell(0.07, Note(100), 0.5, 0.12);
        s.NoiseBurst(0, 0.02, 0.15, 9000, attack: 0.0005, decay: 0.004, hp: 3000);
        return s.Normalised(0.7);
    }

    private static float[] Fanfare()
    {
        var s = new Synth(1.9, 50);
        var notes = new[] { (0.0, 67, 0.14), (0.14, 72, 0.14), (0.28, 76, 0.14), (0.42, 79, 1.2) };
        foreach (var (t, n, d) in notes)
        {
            // Only the last note, 1.2 s long, fades and wavers; the short ones have decay 0 and
            // hold their level, each running 0.05 s into the next.
            s.Tone(t, d + 0.05, Note(n), 0.3, 0.02, d > 1 ? 0.5 : 0, Wave.Saw, vibratoHz: d > 1 ? 5.5 : 0, vibratoDepth: 0.006);
            s.Tone(t, d + 0.05, Note(n), 0.35, 0.01, d > 1 ? 0.6 : 0);
        }
        s.Tone(0.42, 1.3, Note(64), 0.2, 0.05, 0.6, Wave.Triangle);
        s.Tone(0.42, 1.3, Note(72), 0.2, 0.05, 0.6, Wave.Triangle);
        s.Sparkle(0.45, 1.0, 18, 0.05);
        Lowpass(s.Samples, 5000);
        return s.Normalised(0.75);
    }

    private static float[] StepDirt()
    {
        var s = new Synth(0.2, 60);
        s.NoiseBurst(0, 0.15, 0.8, 500, 200, 0.004, 0.035);
        s.Tone(0, 0.12, 90, 0.5, 0.002, 0.03, f1: 55);
        return s.Normalised(0.55);
    }

    private static float[] StepGravel()
    {
        var s = new Synth(0.28, 61);
        s.Tone(0, 0.1, 80, 0.3, 0.002, 0.025, f1: 55);
        for (var i = 0; i < 14; i++)
        {
            // Multiplying two random values crowds the grains toward the start: the mean is 0.045
            // s rather than 0.09.
            var t = 0.18 * s.Random01() * s.Random01();
            s.NoiseBurst(t, 0.03, 0.5, 3000 + 3000 * s.Random01(), attack: 0.0005, decay: 0.006, hp: 800);
        }
        return s.Normalised(0.55);
    }

    private static float[] StepWater()
    {
        var s = new Synth(0.4, 62);
        s.NoiseBurst(0, 0.3, 0.6, 2500, 500, 0.005, 0.08, hp: 150);
        for (var i = 0; i < 5; i++)
        {
            var t = 0.04 + 0.2 * s.Random01();
            var f = 500 + 700 * s.Random01();
            s.Tone(t, 0.06, f, 0.18, 0.003, 0.02, f1: f * 1.8);
        }
        return s.Normalised(0.55);
    }

    private static float[] RunStart()
    {
        var s = new Synth(2.6, 70);
        s.Tone(0, 0.8, 110, 1.0, 0.002, 0.18, f1: 45);
        s.NoiseBurst(0, 0.3, 0.5, 800, 200, 0.002, 0.06);
        s.NoiseBurst(0.1, 2.3, 0.22, 300, 1500, 0.9, 0.8, hp: 120);
        // A D minor chord that swells for 0.5 s under the opening boom and ends at 2.55 s, inside
        // the 2.6 s clip.
        foreach (var n in new[] { 50, 57, 62, 65, 69 })
            s.Tone(0.15, 2.4, Note(n), 0.12, 0.5, 0.9, Wave.Saw, vibratoHz: 4.5, vibratoDepth: 0.004);
        s.Bell(0.6, Note(74), 0.15, 0.35);
        s.Bell(0.8, Note(81), 0.12, 0.35);
        Lowpass(s.Samples, 2600);
        return s.Normalised(0.8);
    }

    private static float[] Entry(int grade)
    {
        var s = new Synth(0.55 + 0.45 * (grade - 1), (uint)(80 + grade));
        switch (grade)
        {
            case 1:
                s.Bell(0, Note(81), 0.5, 0.14);
                break;
            case 2:
                s.Bell(0, Note(86), 0.45, 0.16);
                s.Bell(0.09, Note(93), 0.45, 0.2);
                s.Sparkle(0.05, 0.4, 8, 0.05);
                break;
            // Grade 3, and any other value, lands here.
            default:
                foreach (var (t, n) in new[] { (0.0, 84), (0.06, 88), (0.12, 91), (0.18, 95), (0.26, 96) }) s.Bell(t, Note(n), 0.32, 0.25);
                s.NoiseBurst(0, 1.2, 0.12, 9000, attack: 0.2, decay: 0.35, hp: 3500);
                s.Sparkle(0.1, 1.0, 24, 0.06);
                break;
        }
        return s.Normalised(0.8);
    }

    /// <summary>In-place one-pole low-pass.</summary>
    public static void Lowpass(float[] b, double cutoff)
    {
        // Standard one-pole coefficient: at 5000 Hz it is about 0.51, so each sample closes half
        // the gap to the input. The state starts at silence and is not primed, unlike Bgm's loop
        // version.
        var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        var y = 0f;
        for (var i = 0; i < b.Length; i++) b[i] = y += a * (b[i] - y);
    }
}
