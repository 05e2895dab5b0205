namespace Haul;

/// <summary>The map choice; a placeholder screen.</summary>
public sealed class SelectMapUI : PlaceholderUI<SelectMapUI>
{
    protected override string Title => "选择地图";
}
