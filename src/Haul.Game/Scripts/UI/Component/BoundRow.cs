namespace Haul;

/// <summary>
/// A list row that binds its nodes once: when it wakes or when it is first filled, whichever comes
/// first (a list may fill a copied row before its first frame). <see cref="OnBound"/> wires its controls.
/// </summary>
public abstract class BoundRow : Behaviour
{
    bool _bound;

    protected override void Awake() => EnsureBound();

    protected void EnsureBound()
    {
        if (_bound) return;
        _bound = true;
        this.AutoBind();
        OnBound();
    }

    protected virtual void OnBound() { }
}
