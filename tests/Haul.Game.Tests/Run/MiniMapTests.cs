/*
 * Checks the minimap and the full map on the real scene: which icon a container or extraction
 * point gets, how a tap selects, how tracking marks a far container, and how the teleport skill
 * uses the selection. A tap becomes a viewport position of the full camera, Map.Select turns that
 * into selectBox and selectIcon, and Follow and TryTeleport then act on the selection, so a target
 * has to be selected first. Teleport mode must also be on before a jump, and it is the jump that
 * starts the cool-down.
 */
using Haul.Engine;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul.Tests.Run;

/// <summary>The maps on the real scene: icons by container and run, selection and tracking, the teleport onto a tower ruin.</summary>
public sealed class MiniMapTests : RunTest
{
    /// <summary>
    /// Null stands both for a container without an icon and for an icon that is switched off, so a
    /// null here means nothing is to be seen.
    /// </summary>
    Sprite? IconSprite(BoxObject box) => Map.IconOf(box) is { sceneObject.activeSelf: true } icon ? icon.sprite : null;

    /// <summary>A tap on the full map over <paramref name="box"/>'s icon, through the map screen.</summary>
    void TapOnFullMap(MapUI ui, BoxObject box)
    {
        var full = Node<RectTransform>(ui, "@Full");
        // The viewport point runs from 0 to 1 across the camera's picture. Scaled by the
        // rectangle's size and counted from its minimum corner it gives the local point: 0.25 on a
        // width of 400 lies 100 from the left edge.
        var at = Map.fullCamera!.WorldToViewportPoint(Map.IconOf(box)!.transform.position);
        var size = full.rect.size;
        Ui.Click(UIUtility.LocalToScreen(full, full.rect.min + new Vector2(at.x * size.x, at.y * size.y)));
    }

    [Fact]
    public void Icons_follow_the_minimap_flag_of_each_standing_container_and_change_when_one_is_opened()
    {
        BeginRun(1);
        var plain = First(b => b.MiniMapFlag == 0);
        var chest = First(b => b.type == 8);
        var tower = First(b => b.type == 3);
        var ad = First(b => b.IsAdBox);
        // A chest that this run did not set up. It shares type 8 with the visible one, so the
        // missing icon is due to its not standing.
        var hidden = Scene.boxObjects.First(b => !b.sceneObject.activeSelf && b.type == 8);
        Assert.Null(IconSprite(plain)); // an unopened ordinary container has no icon
        Assert.Null(IconSprite(hidden));
        Assert.Equal([Map.boxIcon[2], Map.boxIcon[4], Map.boxIcon[6]], new[] { IconSprite(chest), IconSprite(ad), IconSprite(tower) });
        var icon = Map.IconOf(chest)!;
        Assert.Equal((chest.transform.position.x, chest.transform.position.y), (icon.transform.position.x, icon.transform.position.y));

        // Opening is what changes the icon. The plain box goes from none to icon 1, the chest from
        // icon 2 to icon 3.
        BagUI.Set(plain);
        BagUI.Set(chest);
        Assert.Equal(Map.boxIcon[1], IconSprite(plain)); // once opened it gets icon 1
        Assert.Equal(Map.boxIcon[3], IconSprite(chest));

        // The mode swaps the tower's icon 6 for 7 and back again. The second argument is the
        // cool-down that a jump would start.
        Map.SetTeleportMode(true, 20);
        Assert.Equal(Map.boxIcon[7], IconSprite(tower));
        Map.SetTeleportMode(false, 0);
        Assert.Equal(Map.boxIcon[6], IconSprite(tower));
        Assert.Same(Map.icons[Data.SkinSelect], Map.mainIcon!.sprite);
    }

    [Fact]
    public void A_new_run_lays_its_own_icons_and_starts_with_nothing_tracked()
    {
        BeginRun();
        var plain = First(b => b.MiniMapFlag == 0);
        // Gives the plain box an icon in the first run, so that its absence in the second shows
        // the icons were laid anew.
        BagUI.Set(plain);
        var ad = First(b => b.IsAdBox);
        // Sets by hand the pair that a tap would set, as Follow tracks whatever is selected.
        Map.selectBox = ad;
        Map.selectIcon = Map.IconOf(ad);
        Map.Follow();

        View.SetScene(GameView.Home);
        View.SetScene(GameView.MapRun);

        // The scene's container objects are used again, so their opened state has to be reset for
        // the new run.
        Assert.False(plain.isOpen);
        Assert.Null(IconSprite(plain));
        Assert.Null(Map.followBox);
        Assert.Null(Map.selectBox);
    }

    [Fact]
    public void Extraction_points_have_icons_shown_while_they_are_open()
    {
        BeginRun(1);
        foreach (var point in Scene.teleportObjects)
        {
            // A closed point has an icon too, only switched off, so the lookup must not give null
            // for any point.
            var icon = Map.IconOf(point)!;
            Assert.Equal(point.sceneObject.activeSelf, icon.activeSelf);
            Assert.Equal((point.transform.position.x, point.transform.position.y), (icon.transform.position.x, icon.transform.position.y));
        }
        Assert.Equal(3, Scene.teleportObjects.Count(p => Map.IconOf(p)!.activeSelf));
    }

    [Fact]
    public void A_tap_selects_the_container_under_it_and_a_miss_clears_the_selection()
    {
        BeginRun();
        var ad = First(b => b.IsAdBox);
        // Select takes viewport fractions of the full camera, not world or screen positions.
        var at = Map.fullCamera!.WorldToViewportPoint(ad.transform.position);
        Map.Select(at.x, at.y);
        Assert.Same(ad, Map.selectBox);
        Assert.Same(Map.IconOf(ad), Map.selectIcon);
        Assert.Equal(at.x, Map.FullFollowAlpha().x, 4);

        // The plain box has no icon to hit, so a tap at its place counts as a miss. With nothing
        // selected FullFollowAlpha answers zero.
        var plain = First(b => b.MiniMapFlag == 0); // no icon to hit
        at = Map.fullCamera.WorldToViewportPoint(plain.transform.position);
        Map.Select(at.x, at.y);
        Assert.Null(Map.selectBox);
        Assert.Equal(Vector2.zero, Map.FullFollowAlpha());
    }

    [Fact]
    public void Tracking_shows_the_container_on_the_minimap_at_its_edge_until_it_is_opened()
    {
        var ui = BeginRun();
        // The farthest candidate is chosen so that it lies off the minimap. Squared distances sort
        // in the same order as real ones.
        var far = Standing.Where(b => b.IsAdBox || b.type == 8).OrderByDescending(b => (b.transform.position - Player.transform.position).sqrMagnitude).First();
        var map = OpenLoaded<MapUI>();
        TapOnFullMap(map, far);
        Assert.Same(far, Map.selectBox);
        Assert.Equal(MapUI.FollowText, Node<Label>(map, "@BtnFollow/@FollowText").text);
        Ui.Click(Node(map, "@BtnFollow"));
        Assert.Same(far, Map.followBox);
        Assert.Equal(MapUI.UnfollowText, Node<Label>(map, "@BtnFollow/@FollowText").text);
        Assert.True(Node<Image>(map, "@Full/@FollowImg").enabled);
        Assert.Equal(Node<RectTransform>(map, "@Full/@Select").anchoredPosition, Node<RectTransform>(map, "@Full/@FollowImg").anchoredPosition);
        // The marker belongs to the run screen, so the full map is closed and a frame passes
        // before it is read.
        map.Close();
        Host.Step();

        var marker = Node<Image>(ui, "MapFrame/@Map/@Follow");
        Assert.True(marker.sceneObject.activeSelf);
        Assert.Same(Map.IconOf(far)!.sprite, marker.sprite);
        var size = Node<RectTransform>(ui, "MapFrame/@Map").rect.size;
        // The marker's centre stays half its own size inside the frame. On a map 200 wide a marker
        // of 20 keeps between 10 and 190, and a target outside puts it exactly on one of these
        // limits, hence the exact comparison below.
        var half = marker.rectTransform.rect.size * 0.5f;
        var p = marker.rectTransform.anchoredPosition;
        Assert.True(Map.MapFollowAlpha().y > 1 || Map.MapFollowAlpha().y < 0 || Map.MapFollowAlpha().x > 1 || Map.MapFollowAlpha().x < 0); // off the minimap
        Assert.InRange(p.x, half.x, size.x - half.x);
        Assert.InRange(p.y, half.y, size.y - half.y);
        Assert.True(p.x == half.x || p.x == size.x - half.x || p.y == half.y || p.y == size.y - half.y); // held at the edge

        // An ad container would otherwise put up its prompt on Set. Once filled it opens like the
        // others, and the opening ends the tracking.
        if (far.IsAdBox) BagBox.Build(far, false); // opened, however
        BagUI.Set(far);
        Assert.Null(Map.followBox);
        BagUI.Ins.Close();
        Host.Step();
        Assert.False(marker.sceneObject.activeSelf);
    }

    [Fact]
    public void Follow_on_the_tracked_container_ends_tracking()
    {
        BeginRun();
        var chest = First(b => b.type == 8);
        // Follow works as a switch on the selection: the first call tracks the chest, and the
        // second, with the same chest still selected, lets it go.
        Map.selectBox = chest;
        Map.selectIcon = Map.IconOf(chest);
        Map.Follow();
        Assert.Same(chest, Map.followBox);
        Map.Follow();
        Assert.Null(Map.followBox);
    }

    [Fact]
    public void The_teleport_jumps_only_onto_a_selected_tower_ruin_while_it_waits()
    {
        BeginRun();
        var tower = First(b => b.type == 3);
        var chest = First(b => b.type == 8);
        // Selects a container by the middle of its place on the full map, as a tap there would.
        void Pick(BoxObject box)
        {
            var at = Map.fullCamera!.WorldToViewportPoint(box.transform.position);
            Map.Select(at.x, at.y);
        }

        Pick(tower);
        Assert.False(Map.TryTeleport()); // not waiting
        Map.SetTeleportMode(true, 25);
        Pick(chest);
        // A refused jump leaves both the selection and the mode alone, so the tower can be picked
        // straight afterwards.
        Assert.False(Map.TryTeleport()); // not a tower
        Assert.Same(chest, Map.selectBox);

        Pick(tower);
        Assert.True(Map.TryTeleport());
        Assert.Equal((tower.transform.position.x, tower.transform.position.y), (Player.transform.position.x, Player.transform.position.y));
        // Checked before any frame has passed: the jump moves the player's own icon along with the
        // player.
        Assert.Equal((Player.transform.position.x, Player.transform.position.y), (Map.mainIcon!.transform.localPosition.x, Map.mainIcon.transform.localPosition.y));
        Assert.False(Map.TeleportMode);
        // The 25 given to SetTeleportMode becomes both the running timer and the maximum it is
        // measured against.
        Assert.Equal((25f, 25f), (TheGame.skillCdTimer, TheGame.skillMaxCd));
        // Two frames let the container at the player's new position become the selected one.
        Host.Step(2);
        Assert.Same(tower, BoxObject.Select);
    }

    [Fact]
    public void The_teleport_skill_opens_the_full_map_and_a_tap_on_a_tower_ruin_jumps_there_and_closes_it()
    {
        Equip(2);
        // The expected cool-down comes from the skill's first row, as Equip is called without a
        // row.
        float cd = PetSystem.GetSkillConfig(2)!.levels[0].cd;
        BeginRun();
        var tower = First(b => b.type == 3);

        TheGame.TryUsePetSkill();
        Assert.True(Host.RunUntil(() => MapUI.Ins.IsActive));
        Assert.Equal(Map.boxIcon[7], Map.IconOf(tower)!.sprite);
        TapOnFullMap(MapUI.Ins, tower);

        Assert.False(MapUI.Ins.Active);
        Assert.Equal(tower.transform.position.x, Player.transform.position.x, 3);
        Assert.Equal(cd, TheGame.skillCdTimer);
    }

    [Fact]
    public void Leaving_the_full_map_without_a_target_drops_the_teleport_and_its_cool_down()
    {
        Equip(2);
        var ui = BeginRun();
        TheGame.TryUsePetSkill();
        Assert.True(Host.RunUntil(() => MapUI.Ins.IsActive));
        var chest = First(b => b.type == 8);
        TapOnFullMap(MapUI.Ins, chest); // anything but a tower only selects
        Assert.True(MapUI.Ins.Active);
        Assert.True(Map.TeleportMode);

        // Back switches the mode off and the tower's icon returns to 6. Without a jump no
        // cool-down was started, so the timer is still 0.
        Ui.Click(Node(MapUI.Ins, "@BtnBack"));
        Assert.False(Map.TeleportMode);
        Assert.Equal(0, TheGame.skillCdTimer);
        Assert.Equal(Map.boxIcon[6], Map.IconOf(First(b => b.type == 3))!.sprite);
        Assert.True(GameUI.Ins.IsActive);
        // The skill button is read after a frame has passed on the run screen.
        Host.Step();
        Assert.True(Node<Button>(ui, "@BtnSkill").interactable); // the skill may be tried again
    }

    [Fact]
    public void The_map_cameras_draw_only_while_their_map_shows()
    {
        BeginRun();
        Assert.True(Map.mapCamera!.enabled);
        Assert.False(Map.fullCamera!.enabled);
        Assert.Same(Map.mapTex, Node<RawImage>(GameUI.Ins, "MapFrame/@Map").texture);
        // The minimap's texture is square, and the full map's is twice as high as it is wide.
        Assert.Equal((1024, 1024, 1024, 2048), (Map.mapTex!.Width, Map.mapTex.Height, Map.fullTex!.Width, Map.fullTex.Height));

        var map = OpenLoaded<MapUI>();
        Assert.True(Map.fullCamera.enabled);
        Assert.False(Map.mapCamera.enabled); // the minimap is covered
        Assert.Same(Map.fullTex, Node<RawImage>(map, "@Full").texture);
        map.Close();
        Assert.False(Map.fullCamera.enabled);
        Assert.True(Map.mapCamera.enabled);
        // The bag screen covers the minimap as well, even without a container, so the minimap
        // camera stops for it too.
        BagUI.Set(null);
        Assert.True(Host.RunUntil(() => BagUI.Ins.IsActive));
        Assert.False(Map.mapCamera.enabled);
        BagUI.Ins.Close();
        Assert.True(Map.mapCamera.enabled);
        GameUI.Ins.Close();
        Assert.False(Map.mapCamera.enabled);
        // The shift binds tighter than the &, so this tests the one bit of the map layer: layer 5
        // would be bit 32.
        Assert.Equal(0, Camera.main!.cullingMask & 1 << MiniMap.MapLayer); // the world camera never draws the icons
    }
}
