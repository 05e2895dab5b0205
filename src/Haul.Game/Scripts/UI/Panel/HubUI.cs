namespace Haul;

/// <summary>The warehouse; a placeholder screen.</summary>
public sealed class HubUI : PlaceholderUI<HubUI>
{
    protected override string Title => "仓库";
}
