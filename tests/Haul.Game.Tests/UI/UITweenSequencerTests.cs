/*
 * Plays tween steps on template-built nodes, moves the host's clock forward and reads the animated
 * properties back. Node supplies the common target and Step describes one linear tween; a test
 * assigns the steps before calling Play, which returns the sequence whose duration and Kill are
 * checked too. Values are read only after the clock has been moved with Frames or Advance. The
 * last test leaves the start to playOnAwake and also covers a copied node.
 */
using Haul.Engine;
using Haul.Engine.UI;
using UITween;

namespace Haul.Tests.UI;

/// <summary>The sequencer plays its steps together, each after its own delay, and leaves out steps its target cannot take.</summary>
public sealed class UITweenSequencerTests : UIScreenTest
{
    /// <summary>
    /// Group has a canvas group but no graphic, and Bare has neither, which gives the alpha steps
    /// one usable and one unusable target besides S itself. Returns S, not the canvas.
    /// </summary>
    SceneObject Node() => Screen("""
        <Node name="S" pos="0,0" size="100,100">
          <Image color="#FFFFFFFF"/>
          <UITweenSequencer/>
          <Node name="Group" size="10,10"><CanvasGroup/></Node>
          <Node name="Bare" size="10,10"/>
        </Node>
        """).transform.Find("S")!.sceneObject;

    /// <summary>
    /// Without a start value the step begins at the property's current value, and without a target
    /// it acts on the sequencer's own node. Linear easing keeps the expected values proportional to
    /// the time passed.
    /// </summary>
    static UITweenData Step(UIActionType type, float to, float duration = 0.5f, float delay = 0, float? from = null, Transform? target = null) => new()
    {
        ActionType = type,
        TargetValue = to,
        Duration = duration,
        Delay = delay,
        UseCustomStartValue = from != null,
        StartValue = from ?? 0,
        EaseType = Ease.Linear,
        Target = target,
    };

    /// <summary>
    /// Uniform scale is read as x times y, so an axis that stays behind shows up: a start of 0.25
    /// reads as 0.0625 and a target of 0.75 as 0.5625.
    /// </summary>
    public static TheoryData<UIActionType, Func<SceneObject, float>> Properties => new()
    {
        { UIActionType.MoveX, o => o.transform.localPosition.x },
        { UIActionType.MoveY, o => o.transform.localPosition.y },
        { UIActionType.MoveZ, o => o.transform.localPosition.z },
        { UIActionType.AnchoredPositionX, o => ((RectTransform)o.transform).anchoredPosition.x },
        { UIActionType.AnchoredPositionY, o => ((RectTransform)o.transform).anchoredPosition.y },
        { UIActionType.ScaleX, o => o.transform.localScale.x },
        { UIActionType.ScaleY, o => o.transform.localScale.y },
        { UIActionType.ScaleUniform, o => o.transform.localScale.x * o.transform.localScale.y },
        { UIActionType.RotateZ, o => o.transform.localEulerZ },
        { UIActionType.Alpha, o => o.GetComponent<Image>()!.color.a },
    };

    [Theory]
    [MemberData(nameof(Properties))]
    public void EachActionMovesItsPropertyFromTheCustomStartToTheTarget(UIActionType type, Func<SceneObject, float> read)
    {
        var node = Node();
        var seq = node.GetComponent<UITweenSequencer>()!;
        bool uniform = type == UIActionType.ScaleUniform;
        seq.steps = [Step(type, 0.75f, from: 0.25f)];
        seq.Play();
        // The tween covers 0.5 in half a second, so a single frame's progress would already be
        // about 0.017; the check to three places demands the start value itself.
        Ui.Frames();
        Assert.Equal(uniform ? 0.25f * 0.25f : 0.25f, read(node), 3);   // starts at the custom value
        Ui.Advance(0.25);
        // Halfway the value is near 0.5, or 0.25 as the product of two axes; the ranges leave room
        // for a few frames either way.
        Assert.InRange(read(node), uniform ? 0.2f : 0.45f, uniform ? 0.3f : 0.55f);
        // Goes well past the end of the tween, so the value also has to stay on the target.
        Ui.Advance(0.5);
        Assert.Equal(uniform ? 0.75f * 0.75f : 0.75f, read(node), 3);
        if (uniform) Assert.Equal(0.75f, node.transform.localScale.z, 3);
    }

    [Fact]
    public void WithoutACustomStartAStepStartsFromThePropertysValue()
    {
        var node = Node();
        var seq = node.GetComponent<UITweenSequencer>()!;
        node.transform.localScale = new Vector3(2, 3, 1);
        seq.steps = [Step(UIActionType.ScaleUniform, 1, duration: 1), Step(UIActionType.AnchoredPositionX, 100, duration: 1)];
        seq.Play();
        Ui.Advance(0.5);
        var scale = node.transform.localScale;
        // The progress is taken from x, which falls from 2 to 1, and the other values are derived
        // from it, so the exact frame does not matter. At 0.5, x is 1.5, y is 3 - 2 × 0.5 = 2, z
        // stays 1 and the anchored position is 50.
        float done = 2 - scale.x;                                             // each axis from its own value to 1
        Assert.InRange(done, 0.4f, 0.6f);
        Assert.Equal(3 - 2 * done, scale.y, 3);
        Assert.Equal(1, scale.z, 3);
        Assert.Equal(100 * done, ((RectTransform)node.transform).anchoredPosition.x, 1);
    }

    [Fact]
    public void AnAlphaStepOnATargetWithOnlyACanvasGroupFadesTheGroup()
    {
        var node = Node();
        var group = node.transform.Find("Group")!;
        var seq = node.GetComponent<UITweenSequencer>()!;
        // The sequencer sits on S, which has an Image of its own; the explicit target must win
        // over it.
        seq.steps = [Step(UIActionType.Alpha, 0, duration: 0.4f, target: group)];
        seq.Play();
        Ui.Advance(0.2);
        Assert.InRange(group.GetComponent<CanvasGroup>()!.alpha, 0.4f, 0.6f);
        Ui.Advance(0.3);
        Assert.Equal(0, group.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1, node.GetComponent<Image>()!.color.a);            // the sequencer's own graphic is not touched
    }

    [Fact]
    public void StepsWithAnUnsuitableTargetAreSkippedWithAWarningAndTheOthersPlay()
    {
        var node = Node();
        var plain = new SceneObject("Plain", node.transform);              // a transform without a rect
        var seq = node.GetComponent<UITweenSequencer>()!;
        // The first two steps have targets lacking what their action needs. They come before the
        // good step, so the test also shows that a skipped step does not end the setup.
        seq.steps =
        [
            Step(UIActionType.AnchoredPositionY, 50, target: plain.transform),
            Step(UIActionType.Alpha, 0, target: node.transform.Find("Bare")),
            Step(UIActionType.ScaleX, 2),
        ];
        var sequence = seq.Play();
        Assert.True(Host.Logs.Contains("S: step AnchoredPositionY needs a RectTransform, but Plain has none"));
        Assert.True(Host.Logs.Contains("S: step Alpha needs a graphic or a canvas group, but Bare has neither"));
        Assert.Equal(0.5f, sequence.duration, 3);
        Ui.Advance(0.6);
        Assert.Equal(2, node.transform.localScale.x);
        // The refused step must not fall back to moving the plain transform in some other way.
        Assert.Equal(Vector3.zero, plain.transform.localPosition);
    }

    [Fact]
    public void StepsStartTogetherEachAfterItsOwnDelayAndTheSequenceCanBeStopped()
    {
        var node = Node();
        var seq = node.GetComponent<UITweenSequencer>()!;
        seq.steps = [Step(UIActionType.MoveX, 10, duration: 0.2f), Step(UIActionType.MoveY, 10, duration: 0.2f, delay: 0.5f)];
        var sequence = seq.Play();
        // The length is set by the step that ends last: a delay of 0.5 plus a duration of 0.2.
        Assert.Equal(0.7f, sequence.duration, 3);
        Ui.Advance(0.3);
        // At 0.3 s the first step has ended after its 0.2 s, while the second is still waiting for
        // its delay.
        Assert.Equal((10f, 0f), (node.transform.localPosition.x, node.transform.localPosition.y));
        Ui.Advance(0.3);
        // At about 0.6 s the second step is midway through its run from 0.5 to 0.7, so the kill
        // that follows hits a moving value.
        Assert.InRange(node.transform.localPosition.y, 1, 9);
        sequence.Kill();
        float y = node.transform.localPosition.y;
        Ui.Advance(0.5);
        // Killing leaves the property where it was, neither completing the move nor going back to
        // the start.
        Assert.Equal(y, node.transform.localPosition.y);
    }

    [Fact]
    public void PlayOnAwakeRunsFromTheTemplateAndACopyAnimatesItsOwnChild()
    {
        var root = Screen("""
            <Node name="Row" size="200,100">
              <UITweenSequencer playOnAwake="true">
                <steps><UITweenData Target="Row/Icon" ActionType="ScaleUniform" UseCustomStartValue="true" StartValue="0" TargetValue="1" Duration="0.3"/></steps>
              </UITweenSequencer>
              <Node name="Icon" size="50,50"/>
            </Node>
            """);
        var row = root.transform.Find("Row")!;
        var icon = row.Find("Icon")!;
        Ui.Advance(0.5);
        Assert.Equal(Vector3.one, icon.localScale);

        var copy = SceneObject.Instantiate(row.sceneObject, root.transform);
        var copiedIcon = copy.transform.Find("Icon")!;
        // The copied step must point at the copy's own Icon; a reference kept to the first Icon
        // would animate the wrong row.
        Assert.Same(copiedIcon, copy.GetComponent<UITweenSequencer>()!.steps[0].Target);
        Ui.Frames();
        // The first icon had already reached full scale when it was copied, so a scale of zero can
        // only come from the copy's sequence applying its start value.
        Assert.Equal(Vector3.zero, copiedIcon.localScale);                // the copy woke and started its own sequence
        Assert.Equal(Vector3.one, icon.localScale);
        Ui.Advance(0.5);
        Assert.Equal(Vector3.one, copiedIcon.localScale);
    }
}
