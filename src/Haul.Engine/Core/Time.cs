namespace Haul.Engine;

/// <summary>
/// Frame time. Scaled time (<see cref="deltaTime"/>, <see cref="time"/>) follows <see cref="timeScale"/>;
/// unscaled time does not. A frame's delta is capped at <see cref="maximumDeltaTime"/>; fixed steps
/// of <see cref="fixedDeltaTime"/> are accumulated from scaled time, at most
/// <see cref="maximumFixedStepsPerFrame"/> per frame (the excess is dropped rather than run later).
/// </summary>
public static class Time
{
    // Accumulated time within this much of a step boundary counts as reaching it (float frame
    // times summed in double drift by far less).
    internal const double Epsilon = 1e-6;

    static double _delta, _unscaledDelta, _time, _unscaledTime, _realtime, _fixedTime, _fixedAccumulator;
    static float _timeScale = 1f;
    static float _fixedDeltaTime = 0.02f;
    static float _maximumDeltaTime = 1f / 3f;
    static int _maximumFixedSteps = 16;

    static Time() => Statics.OnReset(Reset);

    static void Reset()
    {
        _delta = _unscaledDelta = _time = _unscaledTime = _realtime = _fixedTime = _fixedAccumulator = 0;
        _timeScale = 1f;
        _fixedDeltaTime = 0.02f;
        _maximumDeltaTime = 1f / 3f;
        _maximumFixedSteps = 16;
        frameCount = 0;
        inFixedTimeStep = false;
    }

    /// <summary>Scaled seconds since the last frame; inside a fixed step, <see cref="fixedDeltaTime"/>.</summary>
    public static float deltaTime => inFixedTimeStep ? _fixedDeltaTime : (float)_delta;

    /// <summary>Seconds since the last frame, ignoring <see cref="timeScale"/> (capped like <see cref="deltaTime"/>).</summary>
    public static float unscaledDeltaTime => (float)_unscaledDelta;

    /// <summary>Scaled seconds up to the current frame.</summary>
    public static float time => (float)_time;
    public static double timeAsDouble => _time;

    public static float unscaledTime => (float)_unscaledTime;
    public static double unscaledTimeAsDouble => _unscaledTime;

    /// <summary>Real seconds reported by the driver since start, uncapped (what real-time waits measure).</summary>
    public static float realtimeSinceStartup => (float)_realtime;
    public static double realtimeSinceStartupAsDouble => _realtime;

    /// <summary>Scaled time of the fixed steps run so far.</summary>
    public static float fixedTime => (float)_fixedTime;

    /// <summary>Frames begun so far: 1 during the first frame.</summary>
    public static int frameCount { get; private set; }

    /// <summary>True while fixed updates and the physics stage run.</summary>
    public static bool inFixedTimeStep { get; internal set; }

    /// <summary>Speed of scaled time; 0 pauses it (and the fixed steps).</summary>
    public static float timeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0 ? value : 0f;
    }

    /// <summary>Length of a fixed step in scaled seconds (default 0.02: 50 Hz).</summary>
    public static float fixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be positive.");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Longest frame delta taken into account (default 1/3 s), so a stall does not leap the game ahead.</summary>
    public static float maximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The cap must be positive.");
            _maximumDeltaTime = value;
        }
    }

    /// <summary>Most fixed steps run in one frame (default 16: a frame at the delta cap runs all but a fraction of its steps).</summary>
    public static int maximumFixedStepsPerFrame
    {
        get => _maximumFixedSteps;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "At least one step per frame.");
            _maximumFixedSteps = value;
        }
    }

    internal static double DeltaD => _delta;
    internal static double UnscaledDeltaD => _unscaledDelta;

    /// <summary>Starts a frame that lasted <paramref name="realDelta"/> seconds; returns the number of fixed steps due.</summary>
    internal static int BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        frameCount++;
        _realtime += realDelta;
        double capped = Math.Min(realDelta, _maximumDeltaTime);
        _unscaledDelta = capped;
        _unscaledTime += capped;
        _delta = capped * _timeScale;
        _time += _delta;

        _fixedAccumulator += _delta;
        int steps = 0;
        while (_fixedAccumulator + Epsilon >= _fixedDeltaTime && steps < _maximumFixedSteps)
        {
            _fixedAccumulator -= _fixedDeltaTime;
            steps++;
        }
        if (_fixedAccumulator + Epsilon >= _fixedDeltaTime) _fixedAccumulator = 0;
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
        return steps;
    }

    internal static void EndFixedStep() => _fixedTime += _fixedDeltaTime;
}
