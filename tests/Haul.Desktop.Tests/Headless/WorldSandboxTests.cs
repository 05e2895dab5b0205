/*
 * Instantiates the sandbox template in a headless host and checks its player, tinted pad, cameras
 * and minimap. The constructor hooks _input into the Input stage of the frame loop, registers the
 * sandbox's types, builds the scene and steps once, so each test starts from a scene that has
 * already run a frame. Tests change keys in _input through Hold, and the hook hands them to Input
 * when the host steps, at 1/50 second a step.
 */
using Haul.Desktop;
using Haul.Engine;
using Haul.Engine.Input;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.Testing;

namespace Haul.Desktop.Tests.Headless;

/// <summary>The sandbox scene built headless: its template is clean and its player, walls and pads work together.</summary>
public sealed class WorldSandboxTests : IDisposable
{
    readonly HeadlessHost _host = new(1.0 / 50);
    readonly InputState _input = new();
    readonly SceneObject _root;

    public WorldSandboxTests()
    {
        FrameLoop.AddHook(FrameStage.Input, () => Input.NextFrame(_input), int.MinValue);
        TemplateTypes.Register(typeof(Sandbox).Assembly);
        var errors = new List<TemplateError>();
        _root = TemplateInstantiator.Instantiate(Sandbox.SceneName, null, null, errors)!;
        Assert.NotNull(_root);
        Assert.Empty(errors);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    SceneObject Find(string path) => _root.transform.Find(path)!.sceneObject;

    /// <summary>
    /// Clears the key only after the last step, so Input does not learn of the release until the
    /// next one.
    /// </summary>
    void Hold(KeyCode key, int steps)
    {
        _input.Keys[(int)key] = true;
        _host.Step(steps);
        _input.Keys[(int)key] = false;
    }

    [Fact]
    public void PlayerStartsOnATintedPadAndIsStoppedByTheOuterWall()
    {
        var player = Find("World/Player");
        var pad = Find("World/Triggers/Pad1").GetComponent<SpriteRenderer>()!;
        Assert.NotEqual(new Color(0x3D / 255f, 0x8F / 255f, 0x8A / 255f, 1), pad.color); // touched at the start
        Assert.Equal(Effects.Outline, pad.material?.EffectName);

        Hold(KeyCode.LeftArrow, 100);                  // 12 units of running into the left wall (x 0..1)
        // The wall's face is at x 1 and the player's centre stops 0.45 short of it, at 1.45.
        Assert.Equal(1f + 0.45f, player.transform.position.x, 2);
        Assert.Equal(-1f, player.transform.localScale.x); // facing left

        Hold(KeyCode.UpArrow, 50);                     // off the pad: its tint goes
        _host.Step();
        Assert.Equal(new Color(0x3D / 255f, 0x8F / 255f, 0x8A / 255f, 1), pad.color);
        Assert.Null(pad.material);
    }

    [Fact]
    public void FollowCameraStaysInsideTheMap()
    {
        var cam = Find("Main Camera").GetComponent<Camera>()!;
        Hold(KeyCode.DownArrow, 50);
        Hold(KeyCode.LeftArrow, 50);
        // Lets the camera go on following after the keys are released, before its view is measured
        // against the map's lower left corner.
        _host.Step(100);
        var view = cam.Projection.WorldView;
        Assert.Equal(0f, view.xMin, 2);
        Assert.Equal(0f, view.yMin, 2);
    }

    [Fact]
    public void MinimapCameraDrawsIntoTheCornerImage()
    {
        var map = Find("Map Camera").GetComponent<Camera>()!;
        var image = Find("Canvas/MiniMap").GetComponent<Haul.Engine.UI.RawImage>()!;
        Assert.NotNull(map.targetTexture);
        Assert.Same(map.targetTexture, image.texture);
        Assert.Same(Find("Main Camera").GetComponent<Camera>(), Camera.main);
    }
}
