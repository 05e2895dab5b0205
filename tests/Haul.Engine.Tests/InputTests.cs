/*
 * Feeds Input a sequence of frames through NextFrame and checks that Down and Up are reported just
 * on the frame where a button or key changes.
 */
using Haul.Engine.Input;

namespace Haul.Engine.Tests;

/// <summary>Per-frame input edges.</summary>
public sealed class InputTests
{
    [Fact]
    public void DownAndUpAreEdgesBetweenFrames()
    {
        // Clears input left by earlier tests; a button still held from before would hide the first
        // Down edge.
        Statics.ResetAll();
        // Buttons is a bit mask: 1 sets bit 0, which is mouse button 0.
        var s = new InputState { PointerPosition = new Vector2(10, 20), Buttons = 1 };
        s.Keys[(int)KeyCode.Space] = true;
        Input.Input.NextFrame(s);
        Assert.True(Input.Input.GetMouseButtonDown(0) && Input.Input.GetMouseButton(0) && !Input.Input.GetMouseButtonUp(0));
        Assert.True(Input.Input.GetKeyDown(KeyCode.Space));
        Assert.Equal(new Vector2(10, 20), Input.Input.mousePosition);

        Input.Input.NextFrame(s); // held
        Assert.True(Input.Input.GetMouseButton(0) && !Input.Input.GetMouseButtonDown(0));
        Assert.False(Input.Input.GetKeyDown(KeyCode.Space));

        // The state is edited in place, Keys included, so an Up edge can be seen only if the
        // previous frame's values were kept apart from it.
        s.Buttons = 0;
        s.Keys[(int)KeyCode.Space] = false;
        Input.Input.NextFrame(s);
        Assert.True(Input.Input.GetMouseButtonUp(0) && !Input.Input.GetMouseButton(0));
        Assert.True(Input.Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.Input.GetMouseButton(7)); // unknown buttons are never held
    }
}
