using Haul.Engine;

namespace Haul.Tests.Support;

/// <summary>An engine random source that returns scripted integers (and reals) and records each requested integer range.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    readonly Queue<int> _values = new(values);

    public List<(int Min, int Max)> Calls { get; } = new();

    /// <summary>Reals handed out by <see cref="Range(float, float)"/>, in order.</summary>
    public Queue<float> Reals { get; } = new();

    /// <summary>Answers integer draws past the scripted ones (unrecorded) when set, e.g. item entry rolls after a scripted pick.</summary>
    public IRandomSource? Then { get; init; }

    public int Range(int min, int max)
    {
        if (_values.Count == 0 && Then != null) return Then.Range(min, max);
        Calls.Add((min, max));
        int v = _values.Dequeue();
        if (v < min || v >= max) throw new InvalidOperationException($"scripted {v} outside [{min}, {max})");
        return v;
    }

    public float Range(float min, float max)
    {
        if (Reals.Count == 0) throw new NotSupportedException("no scripted real");
        float v = Reals.Dequeue();
        if (v < min || v > max) throw new InvalidOperationException($"scripted {v} outside [{min}, {max}]");
        return v;
    }
}
