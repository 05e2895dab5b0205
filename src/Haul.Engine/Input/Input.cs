namespace Haul.Engine.Input;

/// <summary>What the input device reports for one frame: the pointer in canvas units (y up), buttons, wheel, keys.</summary>
public sealed class InputState
{
    public static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    public Vector2 PointerPosition;
    /// <summary>Mouse buttons held: bit 0 left (the primary pointer / touch), 1 right, 2 middle.</summary>
    public int Buttons;
    /// <summary>Wheel movement this frame in notches (y up = away from the user).</summary>
    public Vector2 Scroll;
    /// <summary>Whether the pointer is inside the window.</summary>
    public bool PointerPresent = true;
    public readonly bool[] Keys = new bool[KeyCount];

    public void CopyTo(InputState other)
    {
        other.PointerPosition = PointerPosition;
        other.Buttons = Buttons;
        other.Scroll = Scroll;
        other.PointerPresent = PointerPresent;
        Array.Copy(Keys, other.Keys, Keys.Length);
    }
}

/// <summary>
/// Per-frame input queries. The backend (or a test) hands over one <see cref="InputState"/> per frame through
/// <see cref="NextFrame"/> before the frame runs; "down" and "up" are the changes since the previous frame.
/// </summary>
public static class Input
{
    static readonly InputState Current = new();
    static readonly InputState Previous = new();

    static Input() => Statics.OnReset(() =>
    {
        var empty = new InputState();
        empty.CopyTo(Current);
        empty.CopyTo(Previous);
    });

    /// <summary>Makes <paramref name="state"/> this frame's input.</summary>
    public static void NextFrame(InputState state)
    {
        Current.CopyTo(Previous);
        state.CopyTo(Current);
    }

    /// <summary>Pointer position in canvas units, origin bottom-left.</summary>
    public static Vector2 mousePosition => Current.PointerPosition;

    public static bool mousePresent => Current.PointerPresent;

    /// <summary>Wheel movement this frame.</summary>
    public static Vector2 mouseScrollDelta => Current.Scroll;

    public static bool GetMouseButton(int button) => Bit(Current.Buttons, button);
    public static bool GetMouseButtonDown(int button) => Bit(Current.Buttons, button) && !Bit(Previous.Buttons, button);
    public static bool GetMouseButtonUp(int button) => !Bit(Current.Buttons, button) && Bit(Previous.Buttons, button);

    public static bool GetKey(KeyCode key) => Current.Keys[(int)key];
    public static bool GetKeyDown(KeyCode key) => Current.Keys[(int)key] && !Previous.Keys[(int)key];
    public static bool GetKeyUp(KeyCode key) => !Current.Keys[(int)key] && Previous.Keys[(int)key];

    static bool Bit(int buttons, int button) => button is >= 0 and < 3 && (buttons & (1 << button)) != 0;
}
