using Haul.Engine.UI;
using UI.Component;

namespace Haul;

/// <summary>
/// The warehouse: the bag (or the pet safe box) above, one warehouse page below with page tabs; whole-bag
/// transfer, arrange, batch selling and the delete area that sells one dropped item. Moves are the bag system's.
/// </summary>
public sealed class HubUI : UIPanel<HubUI>
{
    List<BagItem> _data = new();
    [AutoBind] Button _btnBack = null!;
    [AutoBind] BagGridView _gridBag = null!;
    [AutoBind] BagGridView _gridBox = null!;
    [AutoBind] Button _btnPatchSell = null!;
    [AutoBind] Button _btnPFast = null!;
    [AutoBind] Button _btnPCancel = null!;
    [AutoBind] Button _btnPOk = null!;
    [AutoBind] GridTab _gridTab = null!;
    [AutoBind] RectTransform _deleteArea = null!;
    [AutoBind] SceneObject _deleteGo = null!;
    [AutoBind] Label _bagPrice = null!;
    [AutoBind] Label _hubPrice = null!;
    [AutoBind] Button _btnTransfer = null!;
    [AutoBind] Button _btnArrange = null!;
    [AutoBind] Toggle _bagMain = null!;
    [AutoBind] Toggle _bagPet = null!;
    [AutoBind] SceneObject _bRoot = null!;
    [AutoBind] SceneObject _pRoot = null!;
    long _bagPriceValue = -1;
    long _hubPriceValue = -1;

    /// <summary>The grid views: the bag side and the page side.</summary>
    public BagGridView GridBag => _gridBag;
    public BagGridView GridBox => _gridBox;

    /// <summary>The batch being sold (the last selection handed to the batch sale).</summary>
    public IReadOnlyList<BagItem> Batch => _data;

    static Game State => Game.Ins ?? throw new InvalidOperationException("the warehouse needs the game state");

    protected override void OnBind()
    {
        this.AutoBind();
        _btnBack.onClick.AddListener(Close);
        _bagMain.onValueChanged.AddListener(on => { if (on) _gridBag.Bind(State.bag); });
        _bagPet.onValueChanged.AddListener(on => { if (on) _gridBag.Bind(State.petBag); });
        _gridBag.Bind(_bagPet.isOn ? State.petBag : State.bag);
        _btnPFast.onClick.AddListener(() => _gridBag.EnableToggle(true, true));
        _btnPatchSell.onClick.AddListener(() => EnablePatchSell(true));
        _btnPCancel.onClick.AddListener(() => EnablePatchSell(false));
        _btnPOk.onClick.AddListener(PatchSell);
        _btnTransfer.onClick.AddListener(BagSystem.Transfer);
        _btnArrange.onClick.AddListener(BagSystem.Arrange);
        _gridTab.Init(State.allGrids.Count, i =>
        {
            var pages = State.allGrids;
            if (i < pages.Count) _gridBox.Bind(pages[i]);
        });
    }

    protected override void OnOpen()
    {
        AudioMgr.Shot(SeAudio.ChestOpen(0), 1, 1);
        if (BagSystem.Ins is { } system)
        {
            system.deleteArea = _deleteArea;
            system.deleteBtn = _deleteGo;
            system.ShowDeleteArea(false);
        }
        _gridTab.RefreshUnlocked(State.allGrids.Count);
        _gridTab.GetItem(0)?.sceneObject.SetActive(false);
        _gridTab.SetSelect(1, true);
        CoinUI.Ins.Open();
    }

    protected override void OnClose()
    {
        EnablePatchSell(false);
        CoinUI.Ins.Close();
        AchievementMgr.Ins?.Check(AchvKey.TotalAssets, _bagPriceValue + _hubPriceValue + SaveData.Ins.Coin, '>');
    }

    protected override void OnUpdate()
    {
        var game = State;
        if (UtilExtend.Change(ref _bagPriceValue, game.bag.price + game.petBag.price)) _bagPrice.text = Game.PriceFormat(_bagPriceValue);
        long hub = 0;
        var pages = game.allGrids;
        for (int i = 1; i < pages.Count; i++) hub += pages[i].price;
        if (UtilExtend.Change(ref _hubPriceValue, hub)) _hubPrice.text = "总价值: " + Game.PriceFormat(_hubPriceValue);
    }

    /// <summary>Turns batch selling on or off: selection toggles on both sides, the sale bar, no dragging meanwhile.</summary>
    public void EnablePatchSell(bool show)
    {
        _gridTab.sceneObject.SetActive(!show);
        _gridBag.EnableToggle(show, false);
        _gridBox.EnableToggle(show, false);
        _pRoot.SetActive(show);
        _bRoot.SetActive(!show);
        if (BagSystem.Ins is { } system) system.enabled = !show;
    }

    /// <summary>Hands the selected, unlocked items of both sides to the batch sale; with none, batch selling ends.</summary>
    public void PatchSell()
    {
        _data = new List<BagItem>();
        foreach (var view in _gridBag.GetToggle()) _data.Add(view.value!);
        foreach (var view in _gridBox.GetToggle()) _data.Add(view.value!);
        if (_data.Count == 0) EnablePatchSell(false);
        else PatchSellUI.Ins.Set(_data, PatchSellFinish);
    }

    /// <summary>Sells the selection: each item leaves its grid with flying coins; the fee is taken once, on the total.</summary>
    public void PatchSellFinish()
    {
        var game = State;
        long total = 0;
        Sell(_gridBag, game, ref total);
        Sell(_gridBox, game, ref total);
        EnablePatchSell(false);
        SaveData.Ins.Coin += game.AfterTax(total);
    }

    static void Sell(BagGridView side, Game game, ref long total)
    {
        foreach (var view in side.GetToggle())
        {
            var item = view.value!;
            if (item.Grid == null) continue; // gone since it was selected
            game.RemoveItem(item);
            if (item.Grid != null) continue; // refused
            total += item.price;
            CoinUI.Ins.PlayAnim(view.transform.position, item.price);
        }
    }
}
