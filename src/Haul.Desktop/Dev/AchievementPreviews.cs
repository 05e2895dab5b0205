namespace Haul.Desktop.Dev;

/// <summary>How the achievement banner opens for a look: two banners queued, the first on its way in.</summary>
static class AchievementPreviews
{
    [PanelPreview(typeof(AchvPopupUI), Seconds = 1.0f)]
    static void Banner()
    {
        AchvPopupUI.Ins.ShowAchievement("满载而归", "单次撤离带出的物品总价值达到1万");
        AchvPopupUI.Ins.ShowAchievement("撤离常客", "累计成功撤离20次");
    }
}
