namespace Haul.AssetBuilder.Audio;

/// <summary>A mono float buffer with the small set of generators the clips are made of.</summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    private readonly float[] _buf;
    private readonly bool _wrap;
    private ulong _noise;

    /// <param name="wrap">When set, sound past the end continues at the start, so the clip loops seamlessly.</param>
    public Synth(double seconds, uint seed, bool wrap = false)
    {
        _buf = new float[(int)Math.Round(seconds * Rate)];
        _wrap = wrap;
        _noise = 0x9E3779B97F4A7C15UL ^ seed;
    }

    public float[] Samples => _buf;
    public double Seconds => _buf.Length / (double)Rate;

    /// <summary>Deterministic white noise in [-1, 1).</summary>
    public float Noise()
    {
        _noise ^= _noise << 13;
        _noise ^= _noise >> 7;
        _noise ^= _noise << 17;
        return (float)((_noise >> 40) / (double)(1UL << 24) * 2 - 1);
    }

    public double Random01() => (Noise() + 1) * 0.5;

    private void Add(int i, float v)
    {
        if (_wrap) _buf[((i % _buf.Length) + _buf.Length) % _buf.Length] += v;
        else if ((uint)i < (uint)_buf.Length) _buf[i] += v;
    }

    /// <summary>Attack-decay envelope with a short release to zero at the end.</summary>
    public static double Env(double t, double dur, double attack, double decay)
    {
        if (t < 0 || t >= dur) return 0;
        var a = attack > 0 ? Math.Min(1, t / attack) : 1;
        var d = decay > 0 ? Math.Exp(-(t - Math.Min(t, attack)) / decay) : 1;
        var r = Math.Min(1, (dur - t) / 0.006);
        return a * d * r;
    }

    public enum Wave { Sine, Triangle, Saw, Square }

    private static double Osc(Wave w, double phase)
    {
        var p = phase - Math.Floor(phase);
        return w switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            Wave.Saw => 2 * p - 1,
            _ => p < 0.5 ? 1 : -1,
        };
    }

    /// <summary>A tone gliding exponentially from f0 to f1, with optional vibrato.</summary>
    public void Tone(double start, double dur, double f0, double gain, double attack = 0.005, double decay = 0,
        Wave wave = Wave.Sine, double f1 = 0, double vibratoHz = 0, double vibratoDepth = 0)
    {
        if (f1 <= 0) f1 = f0;
        var n = (int)(dur * Rate);
        var s0 = (int)Math.Round(start * Rate);
        // Glide and decay advance by a constant factor per sample instead of a power per sample.
        var glide = Math.Pow(f1 / f0, 1.0 / Math.Max(1, n));
        var fall = decay > 0 ? Math.Exp(-1.0 / (decay * Rate)) : 1;
        var attackN = attack * Rate;
        var releaseN = 0.006 * Rate;
        double phase = 0, f = f0, level = 1;
        for (var i = 0; i < n; i++)
        {
            var fi = vibratoHz > 0 ? f * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * i / Rate)) : f;
            phase += fi / Rate;
            if (phase >= 1) phase -= Math.Floor(phase);
            double env;
            if (i < attackN) env = i / attackN;
            else { env = level; level *= fall; }
            env *= Math.Min(1, (n - i) / releaseN);
            Add(s0 + i, (float)(gain * env * Osc(wave, phase)));
            f *= glide;
        }
    }

    /// <summary>A struck bell: a fundamental and inharmonic partials that die away faster.</summary>
    public void Bell(double start, double freq, double gain, double decay = 0.4)
    {
        var dur = decay * 5;
        Tone(start, dur, freq, gain, 0.002, decay);
        Tone(start, dur, freq * 2.76, gain * 0.35, 0.002, decay * 0.5);
        Tone(start, dur, freq * 5.4, gain * 0.15, 0.001, decay * 0.25);
    }

    /// <summary>A plucked string: bright harmonics that mellow as it decays.</summary>
    public void Pluck(double start, double freq, double gain, double decay = 0.35)
    {
        var dur = decay * 4;
        Tone(start, dur, freq, gain, 0.003, decay);
        Tone(start, dur, freq * 2, gain * 0.45, 0.003, decay * 0.45);
        Tone(start, dur, freq * 3, gain * 0.2, 0.002, decay * 0.25);
    }

    /// <summary>Filtered noise: a one-pole low-pass whose cutoff glides from c0 to c1 Hz; optional high-pass below hp Hz.</summary>
    public void NoiseBurst(double start, double dur, double gain, double c0, double c1 = 0, double attack = 0.002,
        double decay = 0, double hp = 0)
    {
        if (c1 <= 0) c1 = c0;
        var n = (int)(dur * Rate);
        var s0 = (int)Math.Round(start * Rate);
        var glide = Math.Pow(c1 / c0, 1.0 / Math.Max(1, n));
        var b = hp > 0 ? 1 - Math.Exp(-2 * Math.PI * hp / Rate) : 0;
        double lp = 0, hpState = 0, cutoff = c0;
        for (var i = 0; i < n; i++)
        {
            var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
            cutoff *= glide;
            lp += a * (Noise() - lp);
            var v = lp;
            if (hp > 0)
            {
                hpState += b * (v - hpState);
                v -= hpState;
            }
            Add(s0 + i, (float)(gain * Env(i / (double)Rate, dur, attack, decay) * v));
        }
    }

    /// <summary>Sparkle: many tiny high bells scattered over a span.</summary>
    public void Sparkle(double start, double dur, int count, double gain, double lowHz = 2500, double highHz = 6000)
    {
        for (var i = 0; i < count; i++)
        {
            var t = start + dur * Random01();
            var f = lowHz * Math.Pow(highHz / lowHz, Random01());
            Tone(t, 0.25, f, gain * (0.5 + 0.5 * Random01()), 0.001, 0.05);
        }
    }

    /// <summary>Scales the clip so its peak is at the given level; a one-shot also fades its last 15 ms to silence.</summary>
    public float[] Normalised(double peak)
    {
        if (!_wrap)
        {
            var fade = Math.Min(_buf.Length, (int)(0.015 * Rate));
            for (var i = 0; i < fade; i++) _buf[_buf.Length - 1 - i] *= i / (float)fade;
        }
        var max = 0f;
        foreach (var v in _buf) max = Math.Max(max, Math.Abs(v));
        if (max > 0)
        {
            var k = (float)(peak / max);
            for (var i = 0; i < _buf.Length; i++) _buf[i] *= k;
        }
        return _buf;
    }

    public static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);
}
