namespace Haul.Desktop.Dev;

/// <summary>How the run's panels open for a look: the iris half-way closed over the home scene.</summary>
static class MapPreviews
{
    [PanelPreview(typeof(EnterMapUI), Seconds = 0.5f)]
    static void Iris() => EnterMapUI.Ins.Run(true);
}
