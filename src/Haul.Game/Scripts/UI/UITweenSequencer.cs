/*
 * Turns a list of step data into tweens and runs them together in one sequence. Play walks the
 * steps, Build picks a getter and setter for the property named by each step's action, and Float
 * makes the tween for single-number properties, while uniform scale builds its own vector tween.
 * Play starts on Awake when asked to, from a caller, or through Preview outside play mode. No
 * reference to a running sequence is kept here, so whoever needs to stop one must hold what Play
 * returns.
 */
using Haul.Engine.Platform;
using Haul.Engine.UI;

namespace UITween;

/// <summary>
/// Plays the tween steps configured on a template, all at once (each after its own delay), as one sequence.
/// Steps whose target cannot take their action are left out with a warning.
/// </summary>
public sealed class UITweenSequencer : Behaviour
{
    public bool playOnAwake;
    public List<UITweenData> steps = new();

    protected override void Awake()
    {
        if (Application.isPlaying && playOnAwake) Play();
    }

    /// <summary>Builds and starts the sequence; callers may await it or kill it.</summary>
    public Sequence Play()
    {
        // A new sequence is built per call from the current step data; with no usable steps it is
        // returned empty.
        var sequence = new Sequence();
        foreach (var step in steps)
        {
            if (step == null) continue;
            var tween = Build(step);
            if (tween == null) continue;
            tween.SetEase(step.EaseType).SetDelay(step.Delay);
            // Position 0 for each tween makes list order irrelevant to timing: a step with Delay
            // 0.5 and Duration 1 ends at 1.5 seconds wherever it stands.
            sequence.Insert(0, tween);
        }
        return sequence;
    }

    /// <summary>An editing action: plays the sequence when the game is not running.</summary>
    public void Preview()
    {
        if (Application.isPlaying) return;
        Log.Info("Playing sequence in Editor");
        Play();
    }

    Tween? Build(UITweenData step)
    {
        // The closures below capture this local, so assigning another Target to the step later
        // does not redirect a tween already built.
        var t = step.Target != null ? step.Target : transform;
        float d = step.Duration;
        switch (step.ActionType)
        {
            case UIActionType.MoveX:
                // The setter rereads the whole position and replaces one component, so MoveX,
                // MoveY and MoveZ steps can overlap on one transform without undoing each other.
                return Float(step, t, () => t.localPosition.x, x => { var p = t.localPosition; p.x = x; t.localPosition = p; });
            case UIActionType.MoveY:
                return Float(step, t, () => t.localPosition.y, y => { var p = t.localPosition; p.y = y; t.localPosition = p; });
            case UIActionType.MoveZ:
                return Float(step, t, () => t.localPosition.z, z => { var p = t.localPosition; p.z = z; t.localPosition = p; });
            case UIActionType.AnchoredPositionX or UIActionType.AnchoredPositionY:
            {
                if (t is not RectTransform rt)
                {
                    Log.Warning($"[UITweenSequencer] {name}: step {step.ActionType} needs a RectTransform, but {t.name} has none; skipped");
                    return null;
                }
                return step.ActionType == UIActionType.AnchoredPositionX
                    ? Float(step, rt, () => rt.anchoredPosition.x, x => rt.anchoredPosition = new Vector2(x, rt.anchoredPosition.y))
                    : Float(step, rt, () => rt.anchoredPosition.y, y => rt.anchoredPosition = new Vector2(rt.anchoredPosition.x, y));
            }
            case UIActionType.ScaleX:
                return Float(step, t, () => t.localScale.x, x => { var s = t.localScale; s.x = x; t.localScale = s; });
            case UIActionType.ScaleY:
                return Float(step, t, () => t.localScale.y, y => { var s = t.localScale; s.y = y; t.localScale = s; });
            case UIActionType.ScaleUniform:
            {
                // Writes all three components, z included, so an overlapping ScaleX or ScaleY step
                // on the same transform would compete with it.
                var to = new Vector3(step.TargetValue, step.TargetValue, step.TargetValue);
                var tween = Tween.To(() => t.localScale, s => t.localScale = s, to, d).SetTarget(t);
                if (step.UseCustomStartValue) tween.From(new Vector3(step.StartValue, step.StartValue, step.StartValue));
                return tween;
            }
            // transforms turn about z only here: x and y angles are kept but change nothing on screen
            case UIActionType.RotateX:
                return Float(step, t, () => t.localEulerAngles.x, x => { var e = t.localEulerAngles; e.x = x; t.localEulerAngles = e; });
            case UIActionType.RotateY:
                return Float(step, t, () => t.localEulerAngles.y, y => { var e = t.localEulerAngles; e.y = y; t.localEulerAngles = e; });
            case UIActionType.RotateZ:
                return Float(step, t, () => t.localEulerZ, z => t.localEulerZ = z);
            case UIActionType.Alpha:
            {
                // A graphic takes precedence: when the object also has a canvas group, only the
                // graphic's own colour alpha changes and the group's alpha stays as it was.
                var graphic = t.GetComponent<Graphic>();
                if (graphic != null)
                    return Float(step, graphic, () => graphic.color.a, a => { var c = graphic.color; c.a = a; graphic.color = c; });
                var group = t.GetComponent<CanvasGroup>();
                if (group != null) return Float(step, group, () => group.alpha, a => group.alpha = a);
                Log.Warning($"[UITweenSequencer] {name}: step Alpha needs a graphic or a canvas group, but {t.name} has neither; skipped");
                return null;
            }
            default:
                Log.Warning($"[UITweenSequencer] {name}: unknown step {(int)step.ActionType}; skipped");
                return null;
        }
    }

    /// <summary>
    /// The tween's target is the object written to, which for Alpha is the graphic or canvas group
    /// rather than the transform. StartValue is ignored unless UseCustomStartValue is set.
    /// </summary>
    static Tweener<float> Float(UITweenData step, object target, Func<float> getter, Action<float> setter)
    {
        var tween = Tween.To(getter, setter, step.TargetValue, step.Duration).SetTarget(target);
        if (step.UseCustomStartValue) tween.From(step.StartValue);
        return tween;
    }
}
