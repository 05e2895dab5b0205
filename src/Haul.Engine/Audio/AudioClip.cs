/*
 * Turns encoded sound bytes into interleaved 16-bit samples that an audio backend can play. Load
 * picks DecodeWav or DecodeOgg from the leading bytes, and whatever exception they throw becomes a
 * logged error and a placeholder clip. FromPcm wraps samples that are already decoded and throws
 * on a bad layout instead. Each route to a real clip checks for one or two channels and 8000 to
 * 192000 Hz, so the division in length never meets a zero.
 */
using System.Buffers.Binary;
using NVorbis;

namespace Haul.Engine.Audio;

/// <summary>
/// Decoded sound: interleaved 16-bit PCM. Loaded from WAV (PCM 8/16/24-bit, float) or Ogg Vorbis bytes;
/// bad data logs an error and gives an empty placeholder that plays nothing.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Longest clip accepted (10 minutes), so a hostile header cannot ask for gigabytes.</summary>
    const double MaxSeconds = 600;

    AudioClip(string name, short[] samples, int channels, int sampleRate, bool placeholder)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
        IsPlaceholder = placeholder;
    }

    public string Name { get; }

    /// <summary>Interleaved samples, <see cref="Channels"/> per frame.</summary>
    public short[] Samples { get; }

    public int Channels { get; }
    public int SampleRate { get; }
    public bool IsPlaceholder { get; }

    /// <summary>Length in seconds.</summary>
    public float length => Samples.Length / (float)(Channels * SampleRate);

    /// <summary>The backend's object for this clip (backend use only).</summary>
    public object? Native { get; set; }

    /// <summary>
    /// Keeps the given array itself, not a copy, so later writes to it change the clip.
    /// </summary>
    public static AudioClip FromPcm(string name, short[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        if (sampleRate is < 8000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        return new AudioClip(name, samples, channels, sampleRate, false);
    }

    /// <summary>Decodes WAV or Ogg Vorbis bytes; never throws.</summary>
    public static AudioClip Load(byte[]? data, string name)
    {
        string reason;
        try
        {
            // Twelve bytes are the least that both header slices below can be cut from.
            if (data == null || data.Length < 12) reason = "no data";
            else if (data.AsSpan(0, 4).SequenceEqual("RIFF"u8) && data.AsSpan(8, 4).SequenceEqual("WAVE"u8)) return DecodeWav(data, name);
            else if (data.AsSpan(0, 4).SequenceEqual("OggS"u8)) return DecodeOgg(data, name);
            else reason = "not a WAV or Ogg file";
        }
        catch (Exception e)
        {
            reason = e.Message;
        }
        Log.Error($"[Audio] cannot decode '{name}': {reason}");
        // One channel at 44100 Hz keeps length at 0 / 44100 = 0 seconds instead of dividing by
        // zero.
        return new AudioClip(name, [], 1, 44100, true);
    }

    static AudioClip DecodeWav(byte[] d, string name)
    {
        int channels = 0, rate = 0, bits = 0, format = 0;
        int pos = 12;
        // Walks the chunks: a 4-byte id, a 4-byte size, then the body. Unknown chunks are skipped,
        // and the first data chunk ends the walk.
        while (pos + 8 <= d.Length)
        {
            var id = d.AsSpan(pos, 4);
            // Held as a long, so an unsigned size above int.MaxValue stays positive and the sum
            // below cannot overflow. Once clamped, it fits the int casts further down.
            long size = BinaryPrimitives.ReadUInt32LittleEndian(d.AsSpan(pos + 4));
            int body = pos + 8;
            if (body + size > d.Length) size = d.Length - body; // tolerate a truncated last chunk
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(d.AsSpan(body + 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 14));
                // In the extensible form the real format code is the first two bytes of the
                // sub-format field, 24 bytes into the body; a size of 26 just covers them.
                if (format == 0xFFFE && size >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(d.AsSpan(body + 24));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // The format chunk has to come before the data chunk: without it channels is still
                // 0 and this throws.
                if (channels is < 1 or > 2 || rate is < 8000 or > 192000) throw new InvalidDataException($"unsupported WAV layout ({channels} ch, {rate} Hz)");
                var pcm = d.AsSpan(body, (int)size);
                var samples = DecodePcm(pcm, format, bits);
                return new AudioClip(name, samples, channels, rate, false);
            }
            // Chunks are padded to an even length, so a body of 5 bytes moves the position on by
            // 6.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException("WAV has no data chunk");
    }

    static short[] DecodePcm(ReadOnlySpan<byte> pcm, int format, int bits)
    {
        int width = bits / 8;
        // Runs before the division below, so width is 1, 2, 3 or 4 there and never zero. Bytes
        // left over after the last whole sample are dropped.
        if (!(format == 1 && bits is 8 or 16 or 24 || format == 3 && bits == 32))
            throw new InvalidDataException($"unsupported WAV encoding (format {format}, {bits} bits)");
        var s = new short[pcm.Length / width];
        for (int i = 0; i < s.Length; i++)
        {
            var p = pcm.Slice(i * width, width);
            // 8-bit WAV is unsigned around 128: 0 gives -32768, 128 gives 0 and 255 gives 32512.
            // 24-bit keeps the upper two bytes and drops p[0], the lowest.
            s[i] = bits switch
            {
                8 => (short)((p[0] - 128) << 8),
                16 => BinaryPrimitives.ReadInt16LittleEndian(p),
                24 => (short)(p[1] | p[2] << 8),
                _ => ToShort(BinaryPrimitives.ReadSingleLittleEndian(p)),
            };
        }
        return s;
    }

    static AudioClip DecodeOgg(byte[] d, string name)
    {
        using var reader = new VorbisReader(new MemoryStream(d, writable: false), closeOnDispose: true);
        int channels = reader.Channels, rate = reader.SampleRate;
        if (channels is < 1 or > 2 || rate is < 8000 or > 192000) throw new InvalidDataException($"unsupported Ogg layout ({channels} ch, {rate} Hz)");
        var output = new List<short>();
        var buffer = new float[4096 * channels];
        // The limit counts samples over all channels: 600 s of 44100 Hz stereo is 52,920,000. It
        // is tested after each buffer, so decoding stops soon after passing it.
        long max = (long)(MaxSeconds * rate * channels);
        int n;
        while ((n = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < n; i++) output.Add(ToShort(buffer[i]));
            if (output.Count > max) throw new InvalidDataException("clip longer than ten minutes");
        }
        if (output.Count == 0) throw new InvalidDataException("Ogg stream has no audio");
        return new AudioClip(name, output.ToArray(), channels, rate, false);
    }

    /// <summary>
    /// Maps 1.0 to 32767 and -1.0 to -32767. The clamp keeps louder peaks, such as 1.2, at the
    /// limit instead of letting the cast wrap them to the opposite sign.
    /// </summary>
    static short ToShort(float f) => (short)Math.Clamp((int)MathF.Round(f * 32767f), short.MinValue, short.MaxValue);

    public override string ToString() => Name;
}
