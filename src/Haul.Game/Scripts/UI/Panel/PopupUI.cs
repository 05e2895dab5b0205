using Haul.Engine.UI;

namespace Haul;

/// <summary>The confirm dialog: a title, a message, OK (runs the action, then closes) and cancel.</summary>
public sealed class PopupUI : UIPanel<PopupUI>
{
    [AutoBind] Button _btnBlack = null!;
    [AutoBind] Button _btnCancel = null!;
    [AutoBind] Button _btnOk = null!;
    [AutoBind] Label _title = null!;
    [AutoBind] Label _content = null!;

    Action? _okCall;
    string _pendingTitle = "", _pendingContent = "";

    public override UILayer Layer => UILayer.Popup;

    /// <summary>The message shown, or about to be shown.</summary>
    public string Content => _pendingContent;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBlack.onClick.AddListener(Close);
        _btnCancel.onClick.AddListener(Close);
        _btnOk.onClick.AddListener(() =>
        {
            try { _okCall?.Invoke(); }
            finally { Close(); }
        });
    }

    protected override void OnOpen() => ShowTexts();

    /// <summary>Shows the dialog with these texts and OK action; an open dialog takes them at once.</summary>
    public void Set(string title, string content, Action? okCall)
    {
        _pendingTitle = title;
        _pendingContent = content;
        _okCall = okCall;
        if (IsActive) ShowTexts();
        else Open();
    }

    void ShowTexts()
    {
        _title.text = _pendingTitle;
        _content.text = _pendingContent;
    }
}
