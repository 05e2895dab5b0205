using Haul.Engine;

namespace Haul.Tests.Support;

/// <summary>An engine random source that returns scripted integers and records each requested range.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    readonly Queue<int> _values = new(values);

    public List<(int Min, int Max)> Calls { get; } = new();

    public int Range(int min, int max)
    {
        Calls.Add((min, max));
        int v = _values.Dequeue();
        if (v < min || v >= max) throw new InvalidOperationException($"scripted {v} outside [{min}, {max})");
        return v;
    }

    public float Range(float min, float max) => throw new NotSupportedException();
}
