using Haul.Engine.UI;

namespace Haul;

/// <summary>The result screen of an extraction; a stand-in until the run results issue builds it: a note and a button home.</summary>
public sealed class ReportUI : UIPanel<ReportUI>
{
    [AutoBind] Button _btnOk = null!;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnOk.onClick.AddListener(Close);
    }
}
