/*
 * Setup, filling and animation are separate stages of the panel. OnBind prepares the spray pieces
 * and the callback that draws list rows; OnOpen then copies both bags into _data, sorts it and
 * refills the list, whose rows read _data by index. From there PlayEntry starts a chain driven by
 * tween completion: the title's fade calls Spray, and the fade of the spray group calls Results.
 * StopAll kills the tweens by target, both on closing and before a new entry, so neighbouring
 * openings don't animate the same objects twice.
 */
using System.Globalization;
using Haul.Engine.Animation;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The result of an extraction: the haul's value, the map grade, the time taken and the items carried out (bag and
/// safe box, dearest first; a tap shows an item), after an entry animation of title, spray and ring. Reports the
/// extraction to the achievements. Saves nothing: the haul was written when the run screen closed.
/// </summary>
public sealed class ReportUI : UIPanel<ReportUI>
{
    [AutoBind] Button _btnBack = null!;
    [AutoBind] CanvasGroup _groupParticle = null!;
    [AutoBind] Image _ring = null!;
    [AutoBind] CanvasGroup _title = null!;
    [AutoBind] CanvasGroup _groupFinish = null!;
    [AutoBind] Image _ring2 = null!;
    [AutoBind] RectTransform _priceRoot = null!;
    [AutoBind] RectTransform _listPad = null!;
    [AutoBind] Label _totalPrice = null!;
    [AutoBind] Label _mapLevel = null!;
    [AutoBind] Label _time = null!;
    [AutoBind] CharacterAnimator _figure = null!;
    VirtualList _scroll = null!;
    readonly List<BagItem> _data = new();
    readonly List<RectTransform> _particles = new();

    /// <summary>
    /// Comparing b with a gives descending prices. List.Sort is not stable, so items of equal price
    /// may come in either order.
    /// </summary>
    static readonly Comparison<BagItem> DearestFirst = (a, b) => b.price.CompareTo(a.price);

    /// <summary>The items listed, in order.</summary>
    public IReadOnlyList<BagItem> Items => _data;

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        var root = _groupParticle.transform;
        if (root.childCount > 0)
        {
            // The first child is the template: six copies join it, so a root with one child yields
            // seven pieces. The second loop collects them all, the template included. An empty
            // root leaves _particles empty and the spray moves nothing.
            var first = root.GetChild(0).sceneObject;
            for (int i = 0; i < 6; i++) SceneObject.Instantiate(first, root);
            for (int i = 0; i < root.childCount; i++) _particles.Add((RectTransform)root.GetChild(i));
        }
        _scroll = Go!.GetComponentInChildren<VirtualList>(true)!;
        // The index points into _data, so _data must be filled and sorted before Refill and must
        // not shrink while rows are shown.
        _scroll.onBind = (index, row) => Row(row).Set(_data[index]);
    }

    static ListItem Row(SceneObject row) => row.GetComponent<ListItem>() ?? row.AddComponent<ListItem>();

    /// <summary>"{0}级地图" with the grade letter of the run's loot grade.</summary>
    public static string MapLevelText(int weightLevelStart) =>
        string.Format(CultureInfo.InvariantCulture, "{0}级地图", weightLevelStart switch { 0 => 'B', 3 => 'A', _ => 'S' });

    /// <summary>"挑战用时：m:ss" of a run's seconds, truncated.</summary>
    public static string TimeText(float runTime)
    {
        // The cast drops the fraction: 125.9 becomes 125, shown as 2:05.
        int s = (int)runTime;
        return string.Format(CultureInfo.InvariantCulture, "挑战用时：{0}:{1:00}", s / 60, s % 60);
    }

    protected override void OnOpen()
    {
        var game = Game.Ins;
        if (game == null) return;
        long v = game.bag.price + game.petBag.price;
        _totalPrice.text = Game.PriceFormat(v);
        _mapLevel.text = MapLevelText(BagBox.WeightLevelStart);
        _time.text = TimeText(game.runTime);
        _data.Clear();
        _data.AddRange(game.bag.items);
        _data.AddRange(game.petBag.items);
        _data.Sort(DearestFirst);
        _scroll.Refill(_data.Count);
        PlayEntry();
        ShowFigure();

        // Reporting comes last, so a missing achievement manager still leaves a complete screen.
        // Each opening with a game adds one to the extraction count, so open the panel once per
        // extraction.
        var achievements = AchievementMgr.Ins;
        if (achievements == null) return;
        achievements.Check(AchvKey.EvacValue, v, '>');
        achievements.AddStatistic(AchvKey.EvacCount, 1);
        // Grade 3 (A) reports event 0 and any other non-zero grade (S) event 1; grade 0 (B)
        // reports no event.
        if (BagBox.WeightLevelStart == 3) achievements.Check(AchvKey.FirstEvent, 0, '=');
        else if (BagBox.WeightLevelStart != 0) achievements.Check(AchvKey.FirstEvent, 1, '=');
    }

    protected override void OnClose() => StopAll();

    void ShowFigure()
    {
        var skins = PlayerController.Ins?.skinData ?? [];
        int skin = SaveData.Ins.SkinSelect;
        // As unsigned, a negative index becomes huge, so one comparison rejects both ends: -1
        // turns into 4294967295. Without a player the array is empty and every index fails; the
        // figure then stays as it was.
        if ((uint)skin >= (uint)skins.Length || CharacterSheet.Get(skins[skin]) is not { } sheet) return;
        _figure.SetSheet(sheet);
        _figure.Play(PlayerController.IdleAnim, true);
    }

    void StopAll()
    {
        // Everything this class tweens must be listed here or be in _particles, since tweens are
        // killed by target. A component and its transform are separate targets, hence both appear.
        foreach (var target in new object[] { _title, _title.transform, _ring, _ring.transform, _groupParticle, _groupFinish, _ring2, _ring2.transform, _priceRoot, _listPad, _time, _mapLevel })
            Tween.Kill(target);
        foreach (var p in _particles) Tween.Kill(p);
    }

    /// <summary>Title, spray, then the results slide in.</summary>
    void PlayEntry()
    {
        StopAll();
        var title = (RectTransform)_title.transform;
        title.anchoredPosition = new Vector2(0, 400);
        _ring.color = Color.white;
        _ring.transform.localScale = Vector3.zero;
        _ring2.transform.localScale = Vector3.zero;
        _ring2.SetAlpha(0);
        _groupFinish.alpha = 0;
        _groupParticle.alpha = 0;
        // This very short fade hides both labels; Results fades them in again.
        _time.TweenFade(0, 1f / 60).From(1);
        _mapLevel.TweenFade(0, 1f / 60).From(1);
        title.TweenScale(Vector3.one, 0.4f).From(new Vector3(2, 2, 1)).SetEase(Ease.OutCubic);
        // With 0.1 s of delay and 0.1 s of fade, Spray starts after about 0.2 s, while the 0.4 s
        // title scaling is still running.
        _title.TweenFade(1, 0.1f).From(0.9f).SetDelay(0.1f).OnComplete(Spray);
    }

    void Spray()
    {
        foreach (var p in _particles)
        {
            float s = Random.Range(0.2f, 0.4f);
            p.TweenScale(Vector3.zero, Random.Range(0.7f, 0.9f)).From(new Vector3(s, s, 1));
            // The random point lies inside the circle, not on its edge, so pieces scatter at
            // different distances, up to 800 from the centre.
            var to = Random.insideUnitCircle * Random.Range(700, 800);
            p.TweenAnchorPos(to, 0.9f).From(Vector2.zero);
        }
        ((RectTransform)_title.transform).TweenAnchorPosY(800, 0.8f).SetDelay(0.4f);
        _ring.transform.TweenScale(new Vector3(1.6f, 1.6f, 1), 1.5f).From(Vector3.zero);
        _ring.TweenFade(0, 1).From(1);
        _groupParticle.alpha = 1;
        // Results begins about 0.8 s into the spray (0.5 delay plus 0.3 fade). The pieces fly for
        // 0.9 s, so they are already invisible when they stop.
        _groupParticle.TweenFade(0, 0.3f).SetDelay(0.5f).OnComplete(Results);
    }

    void Results()
    {
        _listPad.TweenAnchorPosY(180, 0.4f).From(-80);
        _priceRoot.TweenAnchorPosX(0, 0.4f).From(-200);
        _groupFinish.TweenFade(1, 0.4f);
        var ring = _ring2.transform;
        // Each Join runs beside the Append before it: the ring grows and appears in 0.5 s, then
        // expands and fades over 10 s. Setting _ring2 as target lets StopAll kill the whole
        // sequence.
        new Sequence()
            .Append(ring.TweenScale(new Vector3(1.2f, 1.2f, 1), 0.5f).From(Vector3.zero))
            .Join(_ring2.TweenFade(1, 0.5f).From(0))
            .Append(ring.TweenScale(new Vector3(1.8f, 1.8f, 1), 10).SetDelay(0.5f))
            .Join(_ring2.TweenFade(0, 10).SetDelay(0.5f))
            .SetTarget(_ring2);
        _time.TweenFade(1, 0.6f);
        _mapLevel.TweenFade(1, 0.6f);
    }

    /// <summary>A row of the haul: the item in its quality's colours and its price; a tap shows it.</summary>
    public sealed class ListItem : BoundRow
    {
        [AutoBind] public Image itemBg = null!;
        [AutoBind] public Image line = null!;
        [AutoBind] public Image item = null!;
        [AutoBind] public Label price = null!;
        public BagItem? bagItem;

        protected override void OnBound()
        {
            var button = GetComponent<Button>() ?? sceneObject.AddComponent<Button>();
            // The handler reads bagItem at the time of the tap, so a reused row opens the item it
            // shows now, and a row not yet set ignores the tap.
            button.onClick.AddListener(() =>
            {
                if (bagItem != null) BagSystem.ShowItem(itemBg.rectTransform, bagItem, 0);
            });
        }

        public void Set(BagItem shown)
        {
            // Binding must come first because the lines below write to the bound fields. The
            // reference check then skips redrawing for the same object, which relies on its price
            // and look staying unchanged while the row holds it.
            EnsureBound();
            if (ReferenceEquals(bagItem, shown)) return;
            bagItem = shown;
            var system = ItemSystem.Ins;
            int quality = shown.Data.quality;
            itemBg.color = system.QualityColor(quality);
            line.color = system.QualityColorLine(quality);
            item.sprite = system.GetItemSprite(shown.id);
            price.text = Game.PriceFormat(shown.price);
        }
    }
}
