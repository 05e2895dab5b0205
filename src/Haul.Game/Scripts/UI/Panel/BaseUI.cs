namespace Haul;

/// <summary>The home screen.</summary>
public sealed class BaseUI : UIPanel<BaseUI>
{
}
