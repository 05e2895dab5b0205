using Haul.Engine;
using Haul.Engine.Assets;

namespace Haul.Tests.Support;

/// <summary>Creates the achievement manager as a scene does: its list set before it wakes.</summary>
static class TestAchievements
{
    public static AchievementMgr Create(string? json)
    {
        var obj = new SceneObject("Achievements");
        obj.SetActive(false);
        var mgr = obj.AddComponent<AchievementMgr>();
        mgr.configTextAsset = json == null ? null : new TextAsset("Achievements", json);
        obj.SetActive(true);
        return mgr;
    }
}
