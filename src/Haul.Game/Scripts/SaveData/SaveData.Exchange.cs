namespace Haul;

public partial class SaveData
{
    /// <summary>Settles expired exchange listings into mail; run every physics step by <see cref="Game"/>.</summary>
    public void Update() { } // listings arrive with the exchange issue

    /// <summary>Resizes the listing slots to the exhibition's slot count.</summary>
    public void RefreshShelves() { } // listings arrive with the exchange issue
}
