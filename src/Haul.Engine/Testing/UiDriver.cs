using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul.Engine.Testing;

/// <summary>
/// Drives the UI of a headless host like a player: finds nodes by path ("Root/Child/@Button"),
/// clicks and drags them with the primary pointer, scrolls, presses keys and advances frames.
/// Its input reaches the engine at the start of every frame, whoever runs the frame.
/// </summary>
public sealed class UiDriver
{
    readonly HeadlessHost _host;
    readonly InputState _state = new();
    readonly Action _feed;

    public UiDriver(HeadlessHost host)
    {
        _host = host;
        _feed = () =>
        {
            Input.Input.NextFrame(_state);
            _state.Scroll = Vector2.zero; // the wheel moves for one frame only
        };
        FrameLoop.AddHook(FrameStage.Input, _feed, int.MinValue);
    }

    /// <summary>Where the pointer is, in canvas units (y up).</summary>
    public Vector2 PointerPosition => _state.PointerPosition;

    /// <summary>The active object at <paramref name="path"/> (first segment a scene root), or null.</summary>
    public SceneObject? Find(string path) => SceneObject.Find(path);

    /// <summary>The active object at <paramref name="path"/>; fails the test with the path when missing.</summary>
    public SceneObject Get(string path) =>
        Find(path) ?? throw new InvalidOperationException($"UiDriver: no active node at \"{path}\"");

    public T Get<T>(string path) where T : class =>
        Get(path).GetComponent<T>() ?? throw new InvalidOperationException($"UiDriver: node \"{path}\" has no {typeof(T).Name}");

    /// <summary>Centre of the node's rect on screen.</summary>
    public Vector2 CenterOf(string path) => UIUtility.ScreenCenter((RectTransform)Get(path).transform);

    public void Frames(int count = 1) => _host.Step(count);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Advance(double seconds) => _host.Advance(seconds);

    public void MoveTo(Vector2 screen)
    {
        _state.PointerPosition = screen;
        Frames();
    }

    public void Press()
    {
        _state.Buttons |= 1;
        Frames();
    }

    public void Release()
    {
        _state.Buttons &= ~1;
        Frames();
    }

    /// <summary>Moves to the point, presses and releases there (three frames).</summary>
    public void Click(Vector2 screen)
    {
        MoveTo(screen);
        Press();
        Release();
    }

    public void Click(string path) => Click(CenterOf(path));

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in <paramref name="steps"/> frames and releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        MoveTo(from);
        Press();
        for (int i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release();
    }

    /// <summary>Drags the node's centre to a screen point.</summary>
    public void Drag(string path, Vector2 to, int steps = 8) => Drag(CenterOf(path), to, steps);

    /// <summary>Turns the wheel by <paramref name="notches"/> over the point for one frame.</summary>
    public void Scroll(Vector2 screen, Vector2 notches)
    {
        _state.PointerPosition = screen;
        _state.Scroll = notches;
        Frames();
    }

    /// <summary>Holds the key for one frame, then lets go for one.</summary>
    public void PressKey(KeyCode key)
    {
        _state.Keys[(int)key] = true;
        Frames();
        _state.Keys[(int)key] = false;
        Frames();
    }

    public void TypeKeys(params KeyCode[] keys)
    {
        foreach (var k in keys) PressKey(k);
    }
}
