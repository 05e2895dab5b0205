namespace Haul;

/// <summary>The full map screen; a stand-in until the run HUD issue builds it as a panel.</summary>
public class MapUI
{
    public static MapUI Ins { get; } = new();

    public void Open() { } // the full map arrives with the run HUD
}
