/*
 * Sends pointer moves, presses and releases at a small board of controls and checks what
 * CustomInputModule reports: the object under the pointer, the nearest control, and the press and
 * click events. The constructor installs recording audio, builds the board in the panel layer and
 * collects the module's static events into lists, which the click theory compares with its
 * expected values. The last test works on a second event system and not on the board.
 */
using Haul.Engine;
using Haul.Engine.Templates;
using Haul.Engine.UI;
using Haul.Tests.Support;

namespace Haul.Tests.Input;

/// <summary>The game's input module over real pointer events: what the pointer is over, the press and click events and the click sound.</summary>
public sealed class CustomInputModuleTests : PanelTest
{
    /// <summary>
    /// Icon has an image but no control of its own, so it tests the search up the parents. Plain
    /// has an image with no control on it or on a node above it, so the pointer can be over the UI
    /// without anything to click.
    /// </summary>
    const string Board = """
        <Node name="Board" anchor="stretch">
          <Node name="A" pos="-300,500" size="240,140"><Image/><Button/><Node name="Icon" size="60,60"><Image/></Node></Node>
          <Node name="B" pos="300,500" size="240,140"><Image/><Button/></Node>
          <Node name="Off" pos="-300,200" size="240,140"><Image/><Button interactable="false"/></Node>
          <Node name="Tog" pos="300,200" size="240,140"><Image/><Toggle/></Node>
          <Node name="Slide" pos="0,-100" size="500,80"><Image/><Slider/></Node>
          <Node name="Plain" pos="0,-400" size="240,140"><Image/></Node>
        </Node>
        """;

    /// <summary>Outside the canvas: the pointer is over no UI object there.</summary>
    static readonly Vector2 Nowhere = new(-50, -50);

    readonly RecordingAudio _audio;
    readonly SceneObject _board;
    readonly List<bool> _downs = new();
    readonly List<string> _clicks = new();

    public CustomInputModuleTests()
    {
        _audio = RecordingAudio.Install();
        _board = TemplateInstantiator.Instantiate(TemplateReader.Read(Board, "Board.xml", "Board"), Mgr.LayerRoot(UILayer.Panel))!;
        CustomInputModule.OnDown += _downs.Add;
        CustomInputModule.OnClick += c => _clicks.Add(c.sceneObject.name);
        // A frame passes after the board is built, before a test asks where its nodes are on the
        // screen.
        Host.Step();
    }

    CustomInputModule Module => CustomInputModule.Ins!;

    /// <summary>
    /// The empty string stands for the point outside the canvas, which lets the inline data name it
    /// like a node.
    /// </summary>
    Vector2 At(string node) => node == "" ? Nowhere : Ui.CenterOf(_board.transform.Find(node)!.sceneObject);

    void PressAndRelease(string from, string to)
    {
        Ui.MoveTo(At(from));
        Ui.Press();
        // The pointer moves while still held, so the press and the release can fall on different
        // nodes. With equal names this is a plain click.
        Ui.MoveTo(At(to));
        Ui.Release();
    }

    [Theory]
    [InlineData("A", "A", "A", true)]
    [InlineData("A/Icon", "A", "A", true)]      // the nearest control up the parents
    [InlineData("Off", "Off", "Off", true)]     // a disabled button clicks and sounds too
    [InlineData("Tog", "Tog", "Tog", false)]    // other controls click without a sound
    [InlineData("Slide", "Slide", "Slide", false)]
    [InlineData("A", "B", null, false)]         // pressed on A, released on B
    [InlineData("B", "Plain", null, false)]
    [InlineData("Plain", "Plain", null, false)] // no control
    [InlineData("", "A", null, false)]
    public void A_click_is_a_release_over_the_control_pressed_and_only_buttons_give_the_click_sound(
        string press, string release, string? clicked, bool sound)
    {
        PressAndRelease(press, release);

        // Whole lists are compared, so a click or sound raised twice fails just like a missing
        // one.
        Assert.Equal(clicked == null ? [] : [clicked], _clicks);
        Assert.Equal(sound ? [SeAudio.UIClick] : [], _audio.Shots);
        // A press gives one OnDown value whether or not a click follows. It tells if the pointer
        // was over the UI, not over a control: Plain gives true, and only the press outside the
        // canvas gives false.
        Assert.Equal([press != ""], _downs);
    }

    [Fact]
    public void The_module_knows_what_the_pointer_is_over()
    {
        Assert.Same(EventSystem.current!.currentInputModule, Module); // the game scene runs this module

        Ui.MoveTo(At("A/Icon"));
        // lastEnterGo is the innermost object hit, while select is the control found by going up
        // from it: Icon and A for the same pointer position.
        Assert.Equal("Icon", Module.lastEnterGo!.name);
        Assert.Equal("A", Module.select!.sceneObject.name);
        Assert.True(Module.IsEnter);
        Assert.True(Module.IsPointerOverTransform(_board.transform.Find("A/Icon")!));
        Assert.True(Module.IsPointerOverTransform(_board.transform.Find("A")!));
        Assert.True(Module.IsPointerOverTransform(_board.transform));
        // Only the object under the pointer and its ancestors count, so a sibling branch does not.
        Assert.False(Module.IsPointerOverTransform(_board.transform.Find("B")!));

        // Still over the UI, but with no control to find, so the selection from A must be dropped.
        Ui.MoveTo(At("Plain"));
        Assert.Null(Module.select);

        Ui.MoveTo(Nowhere);
        Assert.False(Module.IsEnter);
        Assert.Null(Module.select);
        Assert.False(Module.IsPointerOverTransform(_board.transform));
    }

    [Fact]
    public void A_scene_whose_event_system_has_only_the_standard_module_gets_this_one_added()
    {
        // The new event system starts with the standard module alone, and one frame is stepped
        // before the custom module is looked for.
        var system = new SceneObject("Other events");
        system.AddComponent<EventSystem>();
        system.AddComponent<PointerInputModule>();
        Host.Step();

        var module = CustomInputModule.Ins;
        Assert.NotNull(module);
        Assert.Same(system, module.sceneObject);
        Assert.Same(module, system.GetComponent<EventSystem>()!.currentInputModule);
        // Reading Ins again must give the same module and not add another.
        Assert.Same(module, CustomInputModule.Ins);
    }
}
