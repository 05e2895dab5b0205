namespace Haul.Tests.Support;

/// <summary>A handler whose answers the test delivers, through the queue as the contract requires.</summary>
public sealed class ScriptedAdHandler : AdHandler
{
    public bool Ready = true;
    public readonly List<(string Scenario, Action? Reward, Action? NoReward)> Shows = new();

    public override bool Check() => Ready;

    public override void Show(string showingScenario, Action? callback, Action? onNoReward) =>
        Shows.Add((showingScenario, callback, onNoReward));

    public void Reward(int show = -1) => AddEvent(Shows[show < 0 ? Shows.Count - 1 : show].Reward);
    public void NoReward(int show = -1) => AddEvent(Shows[show < 0 ? Shows.Count - 1 : show].NoReward);
}
