/*
 * Drives simulated input through a UI whose pointer module is replaced by a custom one, and
 * through a behaviour that polls keys each frame. ReportingModule and KeyWatcher are created from
 * template text, so the test constructor registers their assembly before a tree is built. Each
 * test builds a tree, sends input through Ui and then reads the lists those behaviours filled
 * while the frames ran.
 */
using Haul.Engine.Input;
using Haul.Engine.UI;

namespace Haul.Engine.Tests;

/// <summary>A game's own input module in place of the standard one, reporting presses and clicks.</summary>
public sealed class ReportingModule : PointerInputModule
{
    public readonly List<string> Log = new();
    Selectable? _pressed;

    public override void Process()
    {
        // The button edges are read before the base step, but the pointer's target only after it,
        // so the log pairs this frame's press with what the base step leaves as the current
        // control.
        bool down = Input.Input.GetMouseButtonDown(0), up = Input.Input.GetMouseButtonUp(0);
        base.Process();
        if (down)
        {
            _pressed = currentSelectable;
            Log.Add("down " + IsPointerOverGameObject());
        }
        // A click needs the release to find the control that was pressed. The null test keeps a
        // press and release over nothing from matching as null == null. Interactability is not
        // checked, so a disabled button is logged too.
        if (up && currentSelectable != null && currentSelectable == _pressed) Log.Add("click " + currentSelectable.name);
    }
}

public sealed class KeyWatcher : Behaviour
{
    public readonly List<KeyCode> Down = new();
    protected override void Update()
    {
        foreach (var k in new[] { KeyCode.A, KeyCode.Return, KeyCode.Escape })
            if (Input.Input.GetKeyDown(k)) Down.Add(k);
    }
}

public sealed class UIDriverTests : UITest
{
    public UIDriverTests() => Templates.TemplateTypes.Register(typeof(ReportingModule).Assembly);

    [Fact]
    public void AReplacementModuleSeesPressesAndClicksIncludingOnDisabledControls()
    {
        // Uses Build, not Screen, because Screen would add a standard PointerInputModule beside
        // this one.
        Build("""
            <Node name="Canvas">
              <Canvas/>
              <EventSystem/>
              <ReportingModule/>
              <Node name="Off" size="200,200"><Image/><Button interactable="false"/>
                <Node name="Label" size="50,50"><Label text="禁用"/></Node>
              </Node>
            </Node>
            """);
        var module = Ui.Get<ReportingModule>("Canvas");
        Assert.Same(module, EventSystem.current!.currentInputModule);
        int clicks = 0;
        Ui.Get<Button>("Canvas/Off").onClick.AddListener(() => clicks++);
        Ui.Click(Center);                    // on the label inside the button: the button is the control
        Ui.Click(new Vector2(20, 20));       // on nothing
        Assert.Equal(new[] { "down True", "click Off", "down False" }, module.Log);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void KeysArriveForOneFrameAndNodesAreFoundByPath()
    {
        var root = Build("""<Node name="Root"><KeyWatcher/><Node name="A"><Node name="@B" active="false"/></Node></Node>""");
        Ui.TypeKeys(KeyCode.A, KeyCode.Return);
        Ui.PressKey(KeyCode.Escape);
        // The idle frames would add repeated entries to the list if a key still counted as newly
        // down after its first frame.
        Ui.Frames(3);
        Assert.Equal(new[] { KeyCode.A, KeyCode.Return, KeyCode.Escape }, root.GetComponent<KeyWatcher>()!.Down);
        Assert.NotNull(Ui.Find("Root/A"));
        Assert.Null(Ui.Find("Root/A/@B")); // inactive nodes are not clickable, so not found
        var e = Assert.Throws<InvalidOperationException>(() => Ui.Get("Root/Nope"));
        Assert.Contains("Root/Nope", e.Message);
    }
}
