namespace Haul;

/// <summary>
/// The login gate; a placeholder until the gate is built. It lets the player in at once: starts the ad handler,
/// switches on the game's per-step update and replaces itself with the home screen.
/// </summary>
public sealed class LoginUI : UIPanel<LoginUI>
{
    protected override void OnBind() => Enter().Forget("[LoginUI] entering failed:");

    async Task Enter()
    {
        await Frame.Next();
        // The kit starts with the connection settings final (the development services give the analytics host).
        if (!Env.Ready.IsCompleted) await Frame.WaitUntil(() => Env.Ready.IsCompleted);
        AdHandler.Ins.Init();
        if (Game.Ins is { } game) game.enabled = true;
        Close();
        BaseUI.Ins.Open();
    }
}
