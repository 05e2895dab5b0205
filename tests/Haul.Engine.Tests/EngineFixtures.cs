/*
 * Gives lifecycle tests a headless host and a log of hook calls. Recorder components append to one
 * static list, which keeps the order across objects, and tests read it through Take to check one
 * stretch of calls at a time. Because the list is static, its contents make sense only while one
 * test at a time uses it; EngineTest empties it before each test.
 */
using Haul.Engine.Testing;

namespace Haul.Engine.Tests;

/// <summary>Records every hook call as "name.Hook" into a shared list.</summary>
public class Recorder : Behaviour
{
    public static readonly List<string> Calls = new();
    /// <summary>
    /// Runs after the Update entry is added, so calls it sets off directly are listed behind that
    /// entry.
    /// </summary>
    public Action<Recorder>? onUpdate;

    string Tag => sceneObject.name;

    protected override void Awake() => Calls.Add(Tag + ".Awake");
    protected override void OnEnable() => Calls.Add(Tag + ".OnEnable");
    protected override void Start() => Calls.Add(Tag + ".Start");
    protected override void Update()
    {
        Calls.Add(Tag + ".Update");
        onUpdate?.Invoke(this);
    }
    protected override void LateUpdate() => Calls.Add(Tag + ".LateUpdate");
    protected override void FixedUpdate() => Calls.Add(Tag + ".FixedUpdate");
    protected override void OnDisable() => Calls.Add(Tag + ".OnDisable");
    protected override void OnDestroy() => Calls.Add(Tag + ".OnDestroy");
    protected override void OnApplicationPause(bool paused) => Calls.Add(Tag + ".Pause:" + paused);
    protected override void OnApplicationFocus(bool focused) => Calls.Add(Tag + ".Focus:" + focused);
    protected override void OnApplicationQuit() => Calls.Add(Tag + ".Quit");
}

/// <summary>A host per test plus a cleared recorder.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host;

    protected EngineTest()
    {
        // The host is made before the list is cleared, so hooks that ran during its construction
        // would not reach the test.
        Host = new HeadlessHost(0.1);
        Recorder.Calls.Clear();
    }

    protected static List<string> Calls => Recorder.Calls;

    /// <summary>The calls recorded since the last take, then clears them.</summary>
    protected static string[] Take()
    {
        var calls = Recorder.Calls.ToArray();
        Recorder.Calls.Clear();
        return calls;
    }

    public virtual void Dispose() => Host.Dispose();
}
