namespace Haul;

/// <summary>
/// The run screen; a stand-in until the run HUD issue builds it. It keeps the one rule the run needs: while the
/// countdown is below zero it asks for the failure exit.
/// </summary>
public sealed class GameUI : UIPanel<GameUI>
{
    protected override void OnUpdate()
    {
        if (Game.Ins is { isGame: true } game && game.Countdown < 0) EnterMapUI.Ins.ExitMap(false);
    }
}
