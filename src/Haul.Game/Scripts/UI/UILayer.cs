namespace UI;

/// <summary>The panel layers; later layers are drawn above earlier ones.</summary>
public enum UILayer
{
    /// <summary>Kept in the system list; under the full screens.</summary>
    Bottom = 0,
    /// <summary>The full screens of the panel stack; opening one pauses the one below.</summary>
    Panel = 1,
    Up = 2,
    /// <summary>Dialogs, kept in the popup list.</summary>
    Popup = 3,
    Top = 4,
    Guide = 5,
}
