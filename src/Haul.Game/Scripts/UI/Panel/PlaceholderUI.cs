using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// A full screen that stands for one not built yet: its title, a note and the back button, on the shared template
/// "PlaceholderUI". The real screen replaces the class of the same name.
/// </summary>
public abstract class PlaceholderUI<T> : UIPanel<T> where T : PlaceholderUI<T>, new()
{
    [AutoBind] Label _title = null!;
    [AutoBind] Button _btnBack = null!;

    public override string ResPath => "PlaceholderUI";

    /// <summary>The screen's name on its header.</summary>
    protected abstract string Title { get; }

    protected override void OnBind()
    {
        this.AutoBind(typeof(PlaceholderUI<T>));
        _title.text = Title;
        _btnBack.onClick.AddListener(Close);
    }
}
