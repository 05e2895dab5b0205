namespace UITween;

/// <summary>The property a <see cref="UITweenData"/> step animates.</summary>
public enum UIActionType
{
    MoveX = 0,
    MoveY = 1,
    MoveZ = 2,
    AnchoredPositionX = 3,
    AnchoredPositionY = 4,
    ScaleX = 5,
    ScaleY = 6,
    ScaleUniform = 7,
    RotateX = 8,
    RotateY = 9,
    RotateZ = 10,
    Alpha = 11,
}
