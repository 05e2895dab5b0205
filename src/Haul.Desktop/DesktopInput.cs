/*
 * Samples mouse and keyboard on each Poll and rewrites a single InputState that is returned every
 * time, so a caller that needs the previous frame's values must copy them first. Wheel totals are
 * kept between calls because scrolling is reported as a difference, while buttons and keys are
 * read afresh. Keys go through a table built once that pairs MonoGame keys with engine key codes.
 */
using Haul.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Haul.Desktop;

/// <summary>Turns MonoGame's mouse and keyboard state into the engine's per-frame <see cref="InputState"/>.</summary>
public sealed class DesktopInput
{
    static readonly (Keys Key, KeyCode Code)[] KeyMap = BuildKeyMap();

    readonly InputState _state = new();
    int _lastWheel, _lastHWheel;
    bool _first = true;

    /// <summary>Reads the devices into the frame's input (handed to the engine by the frame loop's update).</summary>
    public InputState Poll(MonoGameRenderBackend backend, bool windowActive, int windowWidth, int windowHeight)
    {
        var mouse = Mouse.GetState();
        var keyboard = Keyboard.GetState();
        // The wheel values are running totals, so the first poll takes them as its baseline and
        // reports zero scroll.
        if (_first)
        {
            _lastWheel = mouse.ScrollWheelValue;
            _lastHWheel = mouse.HorizontalScrollWheelValue;
            _first = false;
        }
        _state.PointerPosition = backend.WindowToCanvas(mouse.X, mouse.Y);
        _state.PointerPresent = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < windowWidth && mouse.Y < windowHeight;
        int buttons = 0;
        // Without focus the mask stays 0 and the keys below read as up, so nothing remains held
        // after switching away; left plus middle gives 1 | 4 = 5.
        if (windowActive)
        {
            if (mouse.LeftButton == ButtonState.Pressed) buttons |= 1;
            if (mouse.RightButton == ButtonState.Pressed) buttons |= 2;
            if (mouse.MiddleButton == ButtonState.Pressed) buttons |= 4;
        }
        _state.Buttons = buttons;
        // One wheel notch is 120 units: a total going from 240 to 360 yields 1.
        _state.Scroll = new Haul.Engine.Vector2((mouse.HorizontalScrollWheelValue - _lastHWheel) / 120f, (mouse.ScrollWheelValue - _lastWheel) / 120f);
        _lastWheel = mouse.ScrollWheelValue;
        _lastHWheel = mouse.HorizontalScrollWheelValue;
        foreach (var (key, code) in KeyMap) _state.Keys[(int)code] = windowActive && keyboard.IsKeyDown(key);
        return _state;
    }

    static (Keys, KeyCode)[] BuildKeyMap()
    {
        var map = new List<(Keys, KeyCode)>();
        // The offsets need both enums to number these runs consecutively; i = 25 pairs Z with Z.
        for (int i = 0; i < 26; i++) map.Add((Keys.A + i, KeyCode.A + i));
        for (int i = 0; i < 10; i++) map.Add((Keys.D0 + i, KeyCode.Alpha0 + i));
        for (int i = 0; i < 12; i++) map.Add((Keys.F1 + i, KeyCode.F1 + i));
        map.AddRange([
            (Keys.Space, KeyCode.Space), (Keys.Enter, KeyCode.Return), (Keys.Escape, KeyCode.Escape),
            (Keys.Back, KeyCode.Backspace), (Keys.Tab, KeyCode.Tab), (Keys.Delete, KeyCode.Delete),
            (Keys.LeftShift, KeyCode.LeftShift), (Keys.RightShift, KeyCode.RightShift),
            (Keys.LeftControl, KeyCode.LeftControl), (Keys.RightControl, KeyCode.RightControl),
            (Keys.LeftAlt, KeyCode.LeftAlt), (Keys.RightAlt, KeyCode.RightAlt),
            (Keys.Up, KeyCode.UpArrow), (Keys.Down, KeyCode.DownArrow), (Keys.Left, KeyCode.LeftArrow), (Keys.Right, KeyCode.RightArrow),
        ]);
        return map.ToArray();
    }
}
