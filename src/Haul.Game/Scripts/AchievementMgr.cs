namespace Haul;

/// <summary>The achievement tracker. Only the reporting entry point exists so far; it records nothing yet.</summary>
public class AchievementMgr : MonoSingleton<AchievementMgr>
{
    /// <summary>Reports <paramref name="value"/> under <paramref name="key"/>, compared with '&gt;', '&lt;' or '='.</summary>
    public void Check(string key, long value, char comparison) { } // the achievement rows arrive with the achievements issue
}
