/*
 * Checks how Input turns successive InputState snapshots into down, held and up answers, and how
 * LaunchOptions.Parse treats good and bad argument lists. Input is static, so the edge test resets
 * the engine's statics first and then calls NextFrame once per simulated frame; the edges depend
 * on the frame before.
 */
using Haul.Engine;
using Haul.Engine.Input;

namespace Haul.Desktop.Tests.Headless;

/// <summary>Per-frame input edges and command-line parsing.</summary>
public sealed class InputAndOptionsTests
{
    [Fact]
    public void DownAndUpAreEdgesBetweenFrames()
    {
        Statics.ResetAll();
        // Buttons is a bit mask: the value 1 sets bit 0, which is mouse button 0.
        var s = new InputState { PointerPosition = new Vector2(10, 20), Buttons = 1 };
        s.Keys[(int)KeyCode.Space] = true;
        Input.NextFrame(s);
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.Equal(new Vector2(10, 20), Input.mousePosition);

        Input.NextFrame(s); // held
        Assert.True(Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0));
        Assert.False(Input.GetKeyDown(KeyCode.Space));

        // The same object is changed and passed again, so the up edge can only be seen if Input
        // keeps its own record of the previous frame.
        s.Buttons = 0;
        s.Keys[(int)KeyCode.Space] = false;
        Input.NextFrame(s);
        Assert.True(Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0));
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetMouseButton(7)); // unknown buttons are never held
    }

    [Fact]
    public void OptionsParse()
    {
        var o = LaunchOptions.Parse(["--frames", "30", "--screenshot", "a.png", "--size", "300x650", "--data-dir", "d", "--scene", "showcase"], out var error);
        Assert.Null(error);
        Assert.Equal((30, "a.png", 300, 650, "d", "showcase"), (o!.Frames, o.ScreenshotPath, o.Width, o.Height, o.DataDir, o.Scene));
        var defaults = LaunchOptions.Parse([], out _)!;
        Assert.Equal((0, 450, 975, SceneRegistry.DefaultScene), (defaults.Frames, defaults.Width, defaults.Height, defaults.Scene));
    }

    /// <summary>
    /// 10x10 is well formed yet refused, while 450x lacks its height; each failure must give null
    /// and a non-empty error.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "-3")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "450x")]
    [InlineData("--screenshot")]
    [InlineData("--scene", "Missing")]
    public void BadOptionsAreRejected(params string[] args)
    {
        Assert.Null(LaunchOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
