namespace Haul;

/// <summary>The home screen. A stand-in until the home base is built: the login gate opens it.</summary>
public sealed class BaseUI : UIPanel<BaseUI>;
