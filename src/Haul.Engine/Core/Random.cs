namespace Haul.Engine;

/// <summary>A source of uniform random numbers; tests install scripted ones.</summary>
public interface IRandomSource
{
    /// <summary>Uniform integer in [min, max); returns min when max &lt;= min.</summary>
    int Range(int min, int max);

    /// <summary>Uniform float in [min, max].</summary>
    float Range(float min, float max);
}

/// <summary>The engine's shared random generator (main thread only).</summary>
public static class Random
{
    static IRandomSource _source = new SystemRandomSource(Environment.TickCount);

    static Random() => Statics.OnReset(() => _source = new SystemRandomSource(12345));

    /// <summary>The generator in use; replace it to script draws in tests.</summary>
    public static IRandomSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void InitState(int seed) => _source = new SystemRandomSource(seed);

    /// <summary>Uniform integer in [min, max) (max exclusive).</summary>
    public static int Range(int min, int max) => _source.Range(min, max);

    /// <summary>Uniform float in [min, max] (both inclusive).</summary>
    public static float Range(float min, float max) => _source.Range(min, max);

    /// <summary>Uniform float in [0, 1].</summary>
    public static float value => _source.Range(0f, 1f);

    /// <summary>A uniform point inside the unit circle.</summary>
    public static Vector2 insideUnitCircle
    {
        get
        {
            float angle = _source.Range(0f, MathF.PI * 2f);
            float radius = MathF.Sqrt(_source.Range(0f, 1f));
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    sealed class SystemRandomSource(int seed) : IRandomSource
    {
        readonly System.Random _random = new(seed);

        public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

        public float Range(float min, float max)
        {
            if (max < min) (min, max) = (max, min);
            return min + (float)_random.NextDouble() * (max - min);
        }
    }
}
