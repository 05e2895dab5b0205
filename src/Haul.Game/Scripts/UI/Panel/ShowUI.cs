using Haul.Engine.UI;

namespace Haul;

/// <summary>The exhibition hall overlay: while it is open the scene view shows the hall with its stands.</summary>
public sealed class ShowUI : UIPanel<ShowUI>
{
    /// <summary>The scene the overlay shows: the exhibition hall.</summary>
    public const int HallScene = 1;

    [AutoBind] Button _back = null!;
    [AutoBind] Button _mgr = null!;

    public override UILayer Layer => UILayer.Bottom;

    protected override void OnBind()
    {
        this.AutoBind();
        _back.onClick.AddListener(() => EnterMapUI.Use(Close));
        _mgr.onClick.AddListener(() => ShowMgrUI.Ins.Open());
    }

    protected override void OnOpen() => GameView.Ins?.SetScene(HallScene);

    protected override void OnClose() => GameView.Ins?.SetScene(0);
}
