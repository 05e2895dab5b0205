/*
 * Renders the looping home track into one wrapping Synth buffer and returns it as samples. Make
 * lays the backing bar by bar, has Phrase invent two melodies, arranges them as four phrases, then
 * filters and normalises. The noise bursts and Phrase draw from the same seeded generator, so the
 * result is repeatable, but adding or removing a burst also changes the melody.
 */
using static Haul.AssetBuilder.Audio.Synth;

namespace Haul.AssetBuilder.Audio;

/// <summary>The home music: 16 bars at 120 bpm (32 s) that loop without a seam.</summary>
internal static class Bgm
{
    private const double Beat = 0.5;
    private const double Bar = Beat * 4;
    private const int Bars = 16;

    // Root and triad (MIDI) per bar of a four-bar progression: C, Am, F, G.
    private static readonly (int Root, int[] Triad)[] Chords =
    [
        (36, [60, 64, 67]), (33, [57, 60, 64]), (29, [57, 60, 65]), (31, [59, 62, 67]),
    ];

    private static readonly int[] Pentatonic = [72, 74, 76, 79, 81, 84, 86];

    public static float[] Make()
    {
        var s = new Synth(Bar * Bars, 90, wrap: true);
        for (var bar = 0; bar < Bars; bar++)
        {
            var t0 = bar * Bar;
            var (root, triad) = Chords[bar % 4];
            foreach (var n in triad)
            {
                // Each chord lasts 2.6 s in a 2 s bar and so overlaps the next; the last bar's
                // tail wraps round to the first.
                s.Tone(t0, Bar + 0.6, Note(n), 0.06, 0.45, 1.6, Wave.Triangle);
                // Tuned 0.4 % sharp, so the pair beats slowly: about 1.8 times a second at 440 Hz.
                s.Tone(t0, Bar + 0.6, Note(n) * 1.004, 0.04, 0.5, 1.6);
            }
            s.Pluck(t0, Note(root), 0.35, 0.35);
            s.Pluck(t0 + 2 * Beat, Note(root + 12), 0.22, 0.3);
            s.Pluck(t0 + 3.5 * Beat, Note(root + 7), 0.15, 0.25);
            s.Tone(t0, 0.25, 110, 0.35, 0.002, 0.07, f1: 48);
            s.Tone(t0 + 2 * Beat, 0.25, 110, 0.25, 0.002, 0.07, f1: 48);
            // Odd eighths only, at 0.25, 0.75, 1.25 and 1.75 s into the bar, between the beats.
            for (var e = 1; e < 8; e += 2)
                s.NoiseBurst(t0 + e * Beat / 2, 0.06, 0.08, 9000, attack: 0.002, decay: 0.015, hp: 5000);
        }

        // A A' B A: the second A drops its last bar a step, B is a fresh line over the same chords.
        var a = Phrase(s);
        var b = Phrase(s);
        var form = new[] { a, a, b, a };
        for (var p = 0; p < form.Length; p++)
            foreach (var (beat, len, note) in form[p])
            {
                // From beat 12 of the second phrase, 79 becomes 77 and snaps to 76.
                var n = p == 1 && beat >= 12 ? Snap(note - 2) : note;
                s.Pluck(p * 4 * Bar + beat * Beat, Note(n), 0.22, 0.18 + 0.1 * len);
            }
        LowpassLoop(s.Samples, 6000);
        return s.Normalised(0.6);
    }

    /// <summary>A four-bar melody: chord tones on the strong beats, pentatonic steps between.</summary>
    private static List<(double, double, int)> Phrase(Synth s)
    {
        var notes = new List<(double, double, int)>();
        var idx = 3;
        for (var bar = 0; bar < 4; bar++)
        {
            var rhythm = Rhythms[(int)(s.Random01() * Rhythms.Length) % Rhythms.Length];
            // Replaces the rhythm just drawn, so the phrase ends on a two-beat note.
            if (bar == 3) rhythm = [0, 1, 2];
            for (var i = 0; i < rhythm.Length; i++)
            {
                var beat = rhythm[i];
                var next = i + 1 < rhythm.Length ? rhythm[i + 1] : 4;
                if (beat % 1 == 0 && beat % 2 == 0)
                {
                    var triad = Chords[bar].Triad;
                    var target = triad[(int)(s.Random01() * 3) % 3] + 12;
                    idx = Array.IndexOf(Pentatonic, Snap(target));
                    // Triad note 57 gives 69, which Snap returns but Pentatonic lacks, so the line
                    // restarts from index 3, note 79.
                    if (idx < 0) idx = 3;
                }
                else
                {
                    idx = Math.Clamp(idx + (s.Random01() < 0.5 ? -1 : 1), 0, Pentatonic.Length - 1);
                }
                notes.Add((bar * 4 + beat, next - beat, Pentatonic[idx]));
            }
        }
        return notes;
    }

    private static readonly double[][] Rhythms =
    [
        [0, 1, 1.5, 2, 3], [0, 0.5, 1, 2, 2.5, 3], [0, 1.5, 2, 3, 3.5], [0, 1, 2, 2.5, 3],
    ];

    private static int Snap(int midi)
    {
        // Ties keep the earlier candidate: 75 gives 74, not 76.
        var best = Pentatonic[0];
        foreach (var p in Pentatonic)
            if (Math.Abs(p - midi) < Math.Abs(best - midi)) best = p;
        foreach (var p in Pentatonic)
            if (Math.Abs(p - 12 - midi) < Math.Abs(best - midi)) best = p - 12;
        return best;
    }

    /// <summary>One-pole low-pass run as if the clip repeated, so the loop point stays continuous.</summary>
    private static void LowpassLoop(float[] b, double cutoff)
    {
        var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        var y = 0f;
        // Warms the filter state on the last 4096 samples without writing them, so sample 0
        // follows on from the end; a shorter buffer would index below zero.
        for (var i = b.Length - 4096; i < b.Length; i++) y += a * (b[i] - y);
        for (var i = 0; i < b.Length; i++) b[i] = y += a * (b[i] - y);
    }
}
