namespace Haul;

/// <summary>
/// The home screen. A stand-in until the home base is built: the login gate opens it; it keeps the rule a run's end
/// relies on: coming back to it (a screen above it closed) writes the save.
/// </summary>
public sealed class BaseUI : UIPanel<BaseUI>
{
    protected override void OnResume() => Game.Ins?.Save();
}
