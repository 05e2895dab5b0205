using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The result screen of a run lost to the countdown; a stand-in until the run results issue builds it. It keeps
/// the rule the run needs: the bag and the safe box are lost, and the save is written at once.
/// </summary>
public sealed class ReportFailUI : UIPanel<ReportFailUI>
{
    [AutoBind] Button _btnOk = null!;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnOk.onClick.AddListener(Close);
    }

    protected override void OnOpen()
    {
        if (Game.Ins is not { } game) return;
        game.bag.Clear();
        game.petBag.Clear();
        game.Save();
    }
}
