using System.Globalization;
using System.Numerics;

namespace Haul;

/// <summary>
/// The central state of the running game: the live warehouse pages (page 0 is the bag), the pet safe
/// box, the container grid, the run clock, the exhibition slots with the totals and perks derived from
/// them, the pet perks, the pet-skill timers and the sales tax. Loads the grids from
/// <see cref="SaveData"/> when created and copies them back when it saves; owns the daily and weekly resets.
/// </summary>
[ExecutionOrder(-50)]
public partial class Game : MonoSingleton<Game>
{
    bool _isGame;
    public float runTime;
    public float runScale;
    public BagGrid box = new();
    public int findTimeMax = 360;
    public List<BagGrid> allGrids = new();
    public BagGrid petBag = new();
    public BagItem?[] showSelect = new BagItem?[11];
    public int showLevel;
    public int showValue;
    public int showPrice;
    public int hubCount;
    public int pendingOrder;
    public int purchaseLimit;
    public int profitValue;
    public int showSpeed;
    public int adCard;
    public int bagCell;
    public int petMarketLimit;
    public int petInterestHours;
    public int petHubCount;
    bool _showDirty = true;
    bool _showComputed;
    bool _loading;
    public float skillCdTimer;
    public float skillMaxCd;
    public float skillDurationTimer;
    public float skillMaxDuration;
    public int activeSkillId;
    float _baseSpeed;
    float _pendingCd;

    /// <summary>How the run ends: 0 while undecided, 1 by extraction, 2 by the countdown (see <see cref="EndRun"/>).</summary>
    public int runEnd;

    // Bag and safe box as the run started: what a save during the run writes instead of the live ones.
    List<BagItem>? _runBag;
    List<BagItem>? _runPetBag;

    /// <summary>
    /// A run is active. Switching it on records the bag and the safe box, which saves write until it
    /// goes off again, so loot reaches the file only once the run is over.
    /// </summary>
    public bool isGame
    {
        get => _isGame;
        set
        {
            if (value && !_isGame)
            {
                runEnd = 0;
                _runBag = allGrids.Count > 0 ? Snapshot(bag.items) : new List<BagItem>();
                _runPetBag = Snapshot(petBag.items);
            }
            else if (!value)
            {
                _runBag = _runPetBag = null;
            }
            _isGame = value;
        }
    }

    /// <summary>
    /// Decides how the run ends, once: the first call wins, and from then on the run clock stands still.
    /// True when the run ends the way asked (decided now or before), false when it was already decided the other way.
    /// </summary>
    public bool EndRun(bool extracted)
    {
        int end = extracted ? 1 : 2;
        if (runEnd == 0) runEnd = end;
        return runEnd == end;
    }

    /// <summary>The bag: warehouse page 0.</summary>
    public BagGrid bag => allGrids[0];

    /// <summary>Seconds left in the run; negative once it is over.</summary>
    public float Countdown => findTimeMax - runTime;

    /// <summary>The sales tax: 15 % after the one-time ad bonus, else 20 %.</summary>
    public double TaxRate => SaveData.Ins.AdExtras ? 0.15 : 0.20;

    /// <summary>The exhibition totals have been computed since the save was loaded; until then they read 0.</summary>
    public bool ShowComputed => _showComputed;

    /// <summary>The text of every price, value and score label.</summary>
    public static string PriceFormat(double value) => GameNumberFormatter.Format(value);

    protected override void Awake()
    {
        base.Awake();
        box.Init(null, 8, 6);
        _loading = true;
        try
        {
            SaveData.Ins.Init(); // exhibited items register themselves through ShowItem, before their grids exist
        }
        finally
        {
            _loading = false;
        }
        Load();
        DropExhibitsOutsideGrids();
        TimeManager.OnNextDay += DailyReset;
        TimeManager.OnNextWeek += WeeklyReset;
    }

    protected override void OnDestroy()
    {
        TimeManager.OnNextDay -= DailyReset;
        TimeManager.OnNextWeek -= WeeklyReset;
    }

    void Load()
    {
        var data = SaveData.Ins;
        allGrids.Clear();
        foreach (var page in data.Item!)
        {
            var grid = new BagGrid();
            grid.Init(page, 8, 6);
            allGrids.Add(grid);
        }
        petBag.Init(data.PetBagItems, 8, 6);
        RefreshPetEntries();
    }

    // A saved exhibit that found no place on its page, or that a listing carries, is in no grid: it could be
    // neither managed nor saved, so it is taken off the exhibition.
    void DropExhibitsOutsideGrids()
    {
        for (int i = 0; i < showSelect.Length; i++)
        {
            if (showSelect[i] is not { Grid: null } item) continue;
            Log.Warning($"[Game] exhibit {item.id} is in no grid; taken off the exhibition");
            item.entryShow = false;
            showSelect[i] = null;
            _showDirty = true;
        }
    }

    /// <summary>
    /// The per-step work, in this order: exhibition totals when stale, the clock's tick, the listing
    /// settlement, then the skill timers and the run clock. A stopped run clock (runScale 0 during a
    /// run) also holds the cool-down and every skill but the time stop; the time stop holds the run clock,
    /// and so does a run whose end is decided.
    /// </summary>
    protected override void FixedUpdate()
    {
        if (_showDirty) UpdateShowValue();
        TimeManager.OnUpdate();
        SaveData.Ins.Update();

        float dt = Time.deltaTime;
        bool running = !isGame || runScale > 0;
        if (activeSkillId != 3 && skillCdTimer > 0 && running)
        {
            skillCdTimer -= dt;
            if (skillCdTimer < 0) skillCdTimer = 0;
        }
        if ((running || activeSkillId == 3) && skillDurationTimer > 0)
        {
            skillDurationTimer -= dt;
            if (skillDurationTimer <= 0) EndSkill();
        }
        if (isGame && runEnd == 0 && activeSkillId != 3) runTime += dt * runScale;
    }

    void EndSkill()
    {
        skillDurationTimer = 0;
        var player = PlayerController.Ins;
        if (activeSkillId == 1 && player != null) player.moveSpeed = _baseSpeed;
        if (activeSkillId == 4)
        {
            // The cool-down starts once the player stands clear of walls.
            player?.EndPhase(_pendingCd);
        }
        else
        {
            skillCdTimer = skillMaxCd = _pendingCd;
        }
        activeSkillId = 0;
    }

    /// <summary>
    /// Copies the live grids into the record and writes it. Pages are copies of the grids' lists, so
    /// later moves never reach the record behind a save's back; during a run the bag and the safe box
    /// are written as the run started.
    /// </summary>
    public bool Save()
    {
        var data = SaveData.Ins;
        data.Coin = data.Coin; // a fresh mask
        var pages = data.Item ??= new List<List<BagItem>>();
        pages.Clear();
        for (int i = 0; i < allGrids.Count; i++)
            pages.Add(new List<BagItem>(i == 0 && _runBag != null ? _runBag : allGrids[i].items));
        var safeBox = data.PetBagItems;
        safeBox.Clear();
        safeBox.AddRange(_runPetBag ?? petBag.items);
        return data.Write();
    }

    /// <summary>
    /// Toggles the exhibition of a collectible (ids 35 to 45, one slot each); taken off, it stays locked.
    /// An item in no grid (sold, or listed) is refused, except while the save loads. The interest up to now
    /// is settled at the old totals first.
    /// </summary>
    public void ShowItem(BagItem item)
    {
        if (item.id < 35) return;
        int slot = item.id - 35;
        if (slot >= showSelect.Length) return;
        if (item.Grid == null && !_loading) return;
        SaveData.Ins.SettleProfit();
        var old = showSelect[slot];
        if (old != null)
        {
            old.entryShow = false;
            old.UpdateTick();
        }
        if (ReferenceEquals(old, item))
        {
            showSelect[slot] = null;
        }
        else
        {
            showSelect[slot] = item;
            item.entryShow = true;
            item.locked = true;
            item.UpdateTick();
        }
        _showDirty = true;
    }

    /// <summary>
    /// Takes the item out of its grid (and off the exhibition); a locked item refuses with a toast. An item
    /// in no grid (already gone) is left alone.
    /// </summary>
    public void RemoveItem(BagItem item)
    {
        if (item.Grid == null) return;
        if (item.locked)
        {
            TextUI.Ins.Add("物品已锁定！");
            return;
        }
        if (item.entryShow) ShowItem(item);
        item.Grid?.Remove(item);
    }

    /// <summary>
    /// Removes the item; at home an unlocked item pays its price after tax. An item in no grid (already
    /// sold) pays nothing. Does not save.
    /// </summary>
    public void SellItem(BagItem item)
    {
        if (item.Grid == null) return;
        RemoveItem(item);
        if (item.locked || isGame) return;
        SaveData.Ins.Coin += AfterTax(item.price);
        CoinUI.Ins.PlayAnim(item.price);
        AchievementMgr.Ins?.Check(AchvKey.FirstEvent, 4, '=');
    }

    /// <summary>The price less the tax, the tax truncated toward zero.</summary>
    public long AfterTax(long price) => price - (long)(TaxRate * price);

    /// <summary>Appends every item with that id on the warehouse pages, page by page; the safe box is not searched.</summary>
    public void CollectItem(int id, List<BagItem> list)
    {
        foreach (var grid in allGrids)
            foreach (var item in grid.items)
                if (item.id == id) list.Add(item);
    }

    /// <summary>Recomputes the exhibition totals, the value levels and everything they size: bag, pages, listing slots, interest.</summary>
    public void UpdateShowValue()
    {
        _showDirty = false;
        _showComputed = true;
        showLevel = showValue = showPrice = hubCount = pendingOrder = purchaseLimit = profitValue = showSpeed = adCard = bagCell = 0;
        hubCount = petHubCount;

        var entries = ItemEntrySystem.Ins;
        foreach (var item in showSelect)
        {
            if (item == null) continue;
            var (value, speed) = entries.GetItemValue(item);
            showValue += value;
            showSpeed += speed;
            showPrice += item.price;
            if (item.entryValue3 > 0) adCard |= 1 << (item.entryValue3 - 1);
            if (item.entryValue4 > 0)
            {
                showValue += value;
                showSpeed += speed;
                bagCell++;
            }
        }

        ApplyShowLevels();

        if (allGrids.Count > 0)
        {
            var bag = this.bag;
            bag.activeWidth = 8;
            bag.activeHeight = bag.height - 1;
            bag.extraCount = Math.Min(bagCell, 8);
        }

        if (PlayerController.Ins is { } player) player.moveSpeed = showSpeed * 0.01f + 4;

        int pages = hubCount + 4;
        while (allGrids.Count < pages)
        {
            var grid = new BagGrid();
            grid.Init(null, 8, 6);
            allGrids.Add(grid);
        }
        // A page that holds items is never dropped; nor is the bag.
        while (allGrids.Count > Math.Max(pages, 1) && allGrids[^1].items.Count == 0) allGrids.RemoveAt(allGrids.Count - 1);

        var data = SaveData.Ins;
        data.RefreshShelves();
        data.SettleProfit();

        var achievements = AchievementMgr.Ins;
        if (achievements == null) return;
        achievements.Check(AchvKey.CollectionValue, showValue, '>');
        achievements.Check(AchvKey.MoveSpeed, showSpeed + 400, '>');
        achievements.Check(AchvKey.KeyCount, BitOperations.PopCount((uint)adCard), '>');
    }

    /// <summary>
    /// Sets the level count and the bonuses it gives from <see cref="showValue"/>: the value levels in
    /// order, up to the first whose target is not reached; the pages start from the pet's.
    /// </summary>
    internal void ApplyShowLevels()
    {
        showLevel = pendingOrder = purchaseLimit = profitValue = 0;
        hubCount = petHubCount;
        foreach (var level in ShowLevelBuff.ShowLevelBuffs)
        {
            if (level.target > showValue) break;
            AddBuff(level.buff1, level.value1);
            AddBuff(level.buff2, level.value2);
            showLevel++;
        }
    }

    void AddBuff(ShowLevelBuff.Buff buff, int amount)
    {
        switch (buff)
        {
            case ShowLevelBuff.Buff.HubCount: hubCount += amount; break;
            case ShowLevelBuff.Buff.PendingOrder: pendingOrder += amount; break;
            case ShowLevelBuff.Buff.PurchaseLimit: purchaseLimit += amount; break;
            case ShowLevelBuff.Buff.ProfitValue: profitValue += amount; break;
        }
    }

    /// <summary>
    /// Recomputes the equipped pet's perks and the safe box size; the totals follow at the next step. The
    /// interest up to now is settled under the old perks first.
    /// </summary>
    public void RefreshPetEntries()
    {
        SaveData.Ins.SettleProfit();
        petInterestHours = petMarketLimit = petHubCount = 0;
        int width = 0, height = 0;
        var data = SaveData.Ins;
        if (data.Pets.TryGetValue(data.EquippedPetId, out var pet)
            && PetSystem.GetLevelState(Math.Max(pet.level, 1)) is { } row)
        {
            var size = row.safeBoxGrid.Split('*');
            if (size.Length == 2)
            {
                width = ParseInt(size[0]);
                height = ParseInt(size[1]);
            }
            petMarketLimit = ParseInt(row.marketCount);
            if (!string.IsNullOrEmpty(row.interestTime)) petInterestHours = ParseInt(row.interestTime.Replace("小时", ""));
            petHubCount = ParseInt(row.warehousePages);
        }
        petBag.extraCount = 0;
        petBag.activeWidth = width;
        petBag.activeHeight = height;
        petBag.ResetMap();
        _showDirty = true;
    }

    /// <summary>Uses the equipped pet's skill; nothing while a cool-down, a skill or the phasing runs.</summary>
    public void TryUsePetSkill()
    {
        var player = PlayerController.Ins;
        if (skillCdTimer > 0 || skillDurationTimer > 0 || player?.IsPhasing == true) return;
        var data = SaveData.Ins;
        int key = data.EquippedPetId;
        if (key < 0 || !data.Pets.TryGetValue(key, out var pet)) return;
        var info = PetSystem.GetPetInfo(key / 256, key % 256);
        if (info == null || info.skillId == 0) return;
        var config = PetSystem.GetSkillConfig(info.skillId);
        if (config == null || config.levels.Count == 0) return;
        var row = config.levels[Math.Clamp(pet.skill, 0, config.levels.Count - 1)];

        switch (info.skillId)
        {
            case 1:
                activeSkillId = 1;
                _baseSpeed = player?.moveSpeed ?? 0;
                skillDurationTimer = skillMaxDuration = row.value1;
                _pendingCd = row.cd;
                if (player != null) player.moveSpeed = _baseSpeed * (1 + row.value2 / 100);
                break;
            case 2:
                // The cool-down starts when the teleport is made.
                MapUI.Ins.Open();
                MiniMap.Ins?.SetTeleportMode(true, row.cd);
                break;
            case 3:
                activeSkillId = 3;
                skillDurationTimer = skillMaxDuration = row.value1;
                _pendingCd = row.cd;
                break;
            case 4:
                activeSkillId = 4;
                skillDurationTimer = skillMaxDuration = row.value1;
                _pendingCd = row.cd;
                player?.StartPhase();
                break;
            case 5:
                BagUI.OpenChangeSkill();
                break;
            case 6:
                Log.Debug("唤起复制面板...");
                BagUI.OpenCopySkill();
                break;
        }
    }

    /// <summary>Starts a cool-down of <paramref name="cd"/> seconds (after a teleport, a phasing or a skill station).</summary>
    public void SetSkillCD(float cd) => skillCdTimer = skillMaxCd = cd;

    /// <summary>At the start of every run: the speed skill undone, phasing and teleport off, every timer at 0.</summary>
    public void ResetSkills()
    {
        var player = PlayerController.Ins;
        if (activeSkillId == 1 && player != null) player.moveSpeed = _baseSpeed;
        player?.ForceEndPhase();
        MiniMap.Ins?.SetTeleportMode(false, 0);
        skillCdTimer = skillMaxCd = skillDurationTimer = skillMaxDuration = 0;
        activeSkillId = 0;
    }

    void DailyReset()
    {
        var data = SaveData.Ins;
        data.ShopLimitDay.Clear();
        data.ShopLimitCoin.Clear();
        data.SkipSellCheck = false;
        data.LoginDays += 1;
        data.PurchaseCount = 0;
        Save();
    }

    void WeeklyReset()
    {
        SaveData.Ins.ShopLimitWeek.Clear();
        Save();
    }

    static List<BagItem> Snapshot(List<BagItem> items) => items.ConvertAll(item => item.Snapshot());

    static int ParseInt(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
