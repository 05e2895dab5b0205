/*
 * Starts the Modifiers scene in a headless host, steps it once, and checks its log, its widget
 * counts and the animation of its tip.
 */
using Haul.Engine;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Desktop.Tests.Headless;

/// <summary>The modifiers test canvas ("--scene Modifiers") loads clean and its pieces come alive.</summary>
public sealed class ModifiersSceneTests
{
    [Fact]
    public void TheSceneLoadsWithoutTemplateProblemsAndItsSequencePlays()
    {
        using var host = new HeadlessHost();
        SceneRegistry.Start("Modifiers", host.Loop);
        host.Step();
        // Warnings count as failures here, not just errors and template messages.
        Assert.DoesNotContain(host.Logs.Lines, l => l.Message.StartsWith("[Template]") || l.Level >= LogLevel.Warning);
        const string root = "ModifiersScene/Canvas/Modifiers";
        Assert.Equal(3, SceneObject.Find(root + "/Borders")!.GetComponentsInChildren<UIBorderRect>().Length);
        Assert.Equal(2, SceneObject.Find(root + "/Grids")!.GetComponentsInChildren<UIGridRect>().Length);
        Assert.NotNull(SceneObject.Find(root + "/Cuts/Stripes")!.GetComponent<RawImage>()!.texture);
        var tip = SceneObject.Find(root + "/Tip")!;
        Assert.Equal(0, tip.GetComponent<CanvasGroup>()!.alpha);
        // The tip is still transparent after the first step; by the end of this advance its
        // sequence must have brought it to alpha 1 and to y 60.
        host.Advance(1);
        Assert.Equal(1, tip.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(60, ((RectTransform)tip.transform).anchoredPosition.y, 3);
    }
}
