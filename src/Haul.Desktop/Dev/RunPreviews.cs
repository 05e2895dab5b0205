using Haul.Engine;
using Haul.Engine.UI;

namespace Haul.Desktop.Dev;

/// <summary>
/// How the run's screens open for a look: a run of grade A under way with a few containers opened, one tracked and
/// a large one touched; the bag screen on that container and as each station; the full map with an ad container
/// selected (and with the teleport waiting); the ad prompt;
/// the joystick pushed up and right; both result screens over a haul.
/// </summary>
static class RunPreviews
{
    /// <summary>The map scene shown as a run of grade A a minute and a half in, a few containers opened, an ad container tracked.</summary>
    static SceneView? StartRun()
    {
        if (GameView.Ins is not { } view || Game.Ins is not { } game) return null;
        BagBox.WeightLevelStart = 3;
        view.SetScene(GameView.MapRun);
        var map = view.GetScene(GameView.MapRun)?.GetComponent<SceneView>();
        if (map == null) return null;
        game.runTime = 95;
        game.runScale = 1;
        if (game.bag.items.Count == 0) FillBag(game.bag, 4);
        var minimap = MiniMap.Ins;
        foreach (var box in Standing(map).Where(b => !b.IsAdBox).Take(6))
        {
            BagBox.Build(box, false);
            box.SetTick(true);
            minimap?.UpdateBox(box);
        }
        if (minimap != null && Standing(map).FirstOrDefault(b => b.IsAdBox) is { } ad && minimap.IconOf(ad) is { } icon)
        {
            minimap.selectBox = ad;
            minimap.selectIcon = icon;
            minimap.Follow();
        }
        return map;
    }

    static IEnumerable<BoxObject> Standing(SceneView map) => map.boxObjects.Where(b => b.sceneObject.activeSelf);

    static void FillBag(BagGrid bag, int count)
    {
        var ids = BagItemData.Data.Where(d => d.id > 0 && d.quality >= 3).Select(d => d.id).Take(count * 3);
        foreach (int id in ids.Where((_, i) => i % 3 == 0)) bag.TryAdd(BagItem.Create(id), false);
    }

    /// <summary>The player beside the nearest unopened large container, so the open button shows.</summary>
    static void StandAtLargeContainer(SceneView map)
    {
        if (PlayerController.Ins is not { } player) return;
        var at = player.transform.position;
        var box = Standing(map).Where(b => b is { isOpen: false, IsAdBox: false, Size: 1 })
            .OrderBy(b => (b.transform.position - at).sqrMagnitude).FirstOrDefault();
        if (box != null) player.SetPosition(box.transform.position + new Vector3(0, -0.9f, 0));
    }

    [PanelPreview(typeof(GameUI), Seconds = 1.2f)]
    static void Hud()
    {
        var map = StartRun();
        if (map == null) return;
        StandAtLargeContainer(map);
        if (Game.Ins is { } game) game.SetSkillCD(12);
        GameUI.Ins.Open();
    }

    [PanelPreview(typeof(MapUI), Seconds = 1.2f)]
    static Task FullMap() => OpenFullMap(teleport: false);

    [PanelPreview(typeof(MapUI), Variant = "Teleport", Seconds = 1.2f)]
    static Task FullMapTeleport() => OpenFullMap(teleport: true);

    static async Task OpenFullMap(bool teleport)
    {
        var map = StartRun();
        var minimap = MiniMap.Ins;
        if (map == null || minimap == null) return;
        // The screen tracks what the player picks on it: the run's tracking is made through it here.
        var ad = minimap.followIcon;
        minimap.followBox = null;
        minimap.followIcon = null;
        GameUI.Ins.Open();
        MapUI.Ins.Open();
        if (teleport) minimap.SetTeleportMode(true, 30);
        await Frame.WaitUntil(() => MapUI.Ins.IsLoaded || !MapUI.Ins.IsLoading);
        await Frame.Next();
        // A tap on the ad container's icon (no tower: with the teleport waiting it only selects); then tracked.
        if (ad != null && MapUI.Ins.Go?.transform.Find("@Full") is RectTransform full)
        {
            var at = minimap.fullCamera!.WorldToViewportPoint(ad.transform.position);
            var size = full.rect.size;
            MapUI.Ins.Select(UIUtility.LocalToScreen(full, full.rect.min + new Vector2(at.x * size.x, at.y * size.y)));
            if (!teleport) MapUI.Ins.Follow();
        }
    }

    [PanelPreview(typeof(BagUI), Seconds = 2.5f)]
    static async Task Container()
    {
        var map = StartRun();
        if (map == null) return;
        StandAtLargeContainer(map);
        GameUI.Ins.Open();
        await Frame.Frames(2); // the contact is made in the next physics step
        if (BoxObject.Select is { } box) BagUI.Set(box);
    }

    /// <summary>The equipped pet swapped for one with skill <paramref name="skillId"/> (level 1, skill row 0).</summary>
    static void EquipSkill(int skillId)
    {
        var data = SaveData.Ins;
        var info = PetSystem.petInfos.First(p => p.skillId == skillId);
        if (!data.Pets.ContainsKey(info.Key)) data.Pets[info.Key] = new PetData { id = info.Key, level = 1 };
        data.EquippedPetId = info.Key;
    }

    [PanelPreview(typeof(BagUI), Variant = "Copy", Seconds = 1.4f)]
    static async Task CopyStation()
    {
        if (StartRun() == null || Game.Ins is not { } game) return;
        EquipSkill(6);
        GameUI.Ins.Open();
        BagUI.OpenCopySkill();
        await Frame.WaitUntil(() => BagUI.Ins.IsLoaded || !BagUI.Ins.IsLoading);
        await Frame.Next();
        var station = BagUI.Ins.CopyStation;
        var item = game.bag.items.FirstOrDefault(i => i.w * i.h <= 4);
        if (item == null) return;
        game.bag.Remove(item);
        station.MainGrid.TryAdd(item, false);
        await Frame.Delay(0.3f);
        station.DoCopy();
    }

    [PanelPreview(typeof(BagUI), Variant = "Change", Seconds = 1f)]
    static async Task ChangeStation()
    {
        if (StartRun() == null || Game.Ins is not { } game) return;
        EquipSkill(5);
        GameUI.Ins.Open();
        BagUI.OpenChangeSkill();
        await Frame.WaitUntil(() => BagUI.Ins.IsLoaded || !BagUI.Ins.IsLoading);
        await Frame.Next();
        var station = BagUI.Ins.ChangeStation;
        foreach (var item in game.bag.items.Take(2).ToList())
        {
            game.bag.Remove(item);
            station.OriginGrid.TryAdd(item, false);
        }
    }

    [PanelPreview(typeof(AdBoxTipUI))]
    static void AdPrompt()
    {
        var map = StartRun();
        if (map == null || Standing(map).FirstOrDefault(b => b is { IsAdBox: true, isOpen: false }) is not { } ad) return;
        GameUI.Ins.Open();
        SaveData.Ins.SkipAdBoxTip = false;
        AdBoxTipUI.Ins.Open(ad);
    }

    [PanelPreview(typeof(JoystickUI))]
    static async Task Stick()
    {
        var stick = JoystickUI.Ins;
        stick.Open();
        await Frame.WaitUntil(() => stick.IsLoaded || !stick.IsLoading);
        if (stick.Go?.GetComponent<JoystickUI.JoystickListener>() is not { } listener) return;
        var e = new PointerEventData { pressPosition = new Vector2(300, 480), position = new Vector2(300, 480) };
        listener.OnBeginDrag(e);
        e.position = new Vector2(400, 560);
        listener.OnDrag(e);
    }

    [PanelPreview(typeof(ReportUI), Seconds = 3f)]
    static void Extracted()
    {
        if (Game.Ins is not { } game) return;
        BagBox.WeightLevelStart = 3;
        game.runTime = 245.5f;
        if (game.bag.items.Count < 6) FillBag(game.bag, 10);
        ReportUI.Ins.Open();
    }

    [PanelPreview(typeof(ReportFailUI), Seconds = 1.6f)]
    static void Lost()
    {
        if (Game.Ins is not { } game) return;
        BagBox.WeightLevelStart = 6;
        if (game.bag.items.Count == 0) FillBag(game.bag, 4);
        ReportFailUI.Ins.Open();
    }
}
