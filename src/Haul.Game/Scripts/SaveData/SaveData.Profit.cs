namespace Haul;

public partial class SaveData
{
    /// <summary>Credits the exhibition interest accrued since the last settlement.</summary>
    public void SettleProfit() { } // interest arrives with the exhibition issue
}
