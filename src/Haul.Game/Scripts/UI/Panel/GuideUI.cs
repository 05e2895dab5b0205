namespace Haul;

/// <summary>The first-time guide.</summary>
public sealed class GuideUI : UIPanel<GuideUI>
{
    public override UILayer Layer => UILayer.Guide;

    /// <summary>Opens the guide while its steps are not all done.</summary>
    public static void Run()
    {
        if (SaveData.Ins.GuideStep < 3) Ins.Open();
    }
}
