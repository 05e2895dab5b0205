namespace Haul.Desktop.Dev;

/// <summary>How the home base's screens open for a look: the guide's first step over the home screen.</summary>
static class HomePreviews
{
    [PanelPreview(typeof(GuideUI), Seconds = 0.6f)]
    static void FirstStep()
    {
        SaveData.Ins.GuideStep = 0;
        BaseUI.Ins.Open();
        GuideUI.Run();
    }
}
