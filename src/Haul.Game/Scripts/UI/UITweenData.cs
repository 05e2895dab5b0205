namespace UITween;

/// <summary>One step of a <see cref="UITweenSequencer"/>: which property of which transform goes where, when and how.</summary>
[Serializable]
public sealed class UITweenData
{
    /// <summary>The animated transform; empty means the sequencer's own.</summary>
    public Transform? Target;
    public UIActionType ActionType;
    /// <summary>Start from <see cref="StartValue"/> instead of the property's value when the step starts.</summary>
    public bool UseCustomStartValue;
    public float StartValue;
    public float TargetValue;
    /// <summary>Seconds.</summary>
    public float Duration;
    /// <summary>Seconds before the step starts.</summary>
    public float Delay;
    public Ease EaseType;
}
