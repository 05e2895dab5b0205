/*
 * Checks that LaunchOptions.Parse reads general options into their properties, falls back to
 * defaults for an empty list, and answers bad input with null and an error text.
 */
namespace Haul.Desktop.Tests.Headless;

/// <summary>Command-line parsing.</summary>
public sealed class OptionsTests
{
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
    /// The cases are a missing value, a negative count, a well-formed size that is still refused, a
    /// size without its height, and an unknown scene.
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
