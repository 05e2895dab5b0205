using Haul.Engine.UI;
using UITween;

namespace Haul;

/// <summary>
/// A card that a result popup reveals: the entry tween on its own node, the rectangle that moves inside its grid cell,
/// its ring and its doubled mark. Copies are bound before they are first shown.
/// </summary>
public abstract class RevealCard : Behaviour
{
    [AutoBind("")] UITweenSequencer tween = null!;
    [AutoBind] RectTransform trans = null!;
    [AutoBind] SceneObject ring = null!;
    [AutoBind] SceneObject doubleGo = null!;

    bool _bound;

    protected override void Awake() => Bind();

    /// <summary>Binds the card's nodes once.</summary>
    public void Bind()
    {
        if (_bound) return;
        _bound = true;
        this.AutoBind(typeof(RevealCard));
        this.AutoBind(GetType());
    }

    /// <summary>Plays the entry from the middle of the cell; the ring only when <paramref name="ringed"/>.</summary>
    protected void Enter(bool ringed)
    {
        Bind();
        Tween.Kill(trans);
        tween.Play();
        ring.SetActive(ringed);
        trans.anchoredPosition = Vector2.zero;
    }

    /// <summary>Lifts the card in its cell (the rarest cards, once all are revealed).</summary>
    public void Up() => trans.TweenAnchorPos(new Vector2(6, 60), 0.3f).SetEase(Ease.OutQuad);

    public void SetDoubled(bool active) => doubleGo.SetActive(active);

    /// <summary>The first card under <paramref name="group"/> and copies of it beside it, <paramref name="count"/> in all, each bound.</summary>
    public static List<T> Deal<T>(Transform group, int count) where T : RevealCard
    {
        var first = group.GetChild(0).GetComponent<T>()!;
        var cards = new List<T> { first };
        while (cards.Count < count) cards.Add(SceneObject.Instantiate(first, group));
        foreach (var card in cards) card.Bind();
        return cards;
    }
}
