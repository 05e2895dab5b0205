using Haul.Engine;
using Haul.Engine.Animation;
using Haul.Engine.Input;
using Haul.Engine.UI;
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Pets;

/// <summary>The pet collection, the details with their upgrades, and the choice sheet, driven through their templates.</summary>
public sealed class PetScreenTests : PetPanelTest
{
    const string Cost = "@BtnLevelUp/@LevelUpValue";

    [Fact]
    public void The_collection_opens_a_pets_details_where_its_level_steps_and_its_skill_is_tried()
    {
        Data.Pets.Clear();
        var starter = Own(0, 4, 6);
        var drawn = Own(256, 1, 0);
        Own(258, 9, 2);
        Data.Coin = 100_000;
        Data.Props[0] = 1;
        Data.Props[Haul.SaveData.SkillUpPropKey] = 4;

        var list = OpenLoaded<PetListUI>();
        Host.Step();
        Assert.Equal([258, 256, 0], list.Data.Select(p => p.id));
        Assert.Equal(1, drawn.skill); // a fresh draw shows skill level 1 once a list has opened
        var row = Row<PetListUI.ListItem>(list, r => r.Pet == starter);
        Assert.Equal(("4", "雪团"), (Ui.Get(row, "Card/LevelChip/@Level").GetComponent<Label>()!.text, Ui.Get(row, "Card/@PetName").GetComponent<Label>()!.text));
        Assert.NotNull(Ui.Find(row, "@RedPoint")); // the step to 5 is affordable

        Ui.Click(row);
        Assert.True(Host.RunUntil(() => PetsUI.Ins.IsActive));
        var pets = PetsUI.Ins;
        Assert.Same(starter, pets.Selected);
        Assert.False(list.Go!.activeSelf);
        Assert.Equal("Lv.4<size=50%>/15</size>", Text(pets, "LevelLine/@PetLevel"));
        Assert.Equal(("1/1", "10000"), (Text(pets, "Cost/@PropMetal/@PropMetalValue"), Text(pets, Cost)));

        Tap(pets, "@BtnLevelUp");
        Assert.Equal((5, 90_000L, 0), (starter.level, Data.Coin, Data.PropCountOf(0)));
        Assert.False(Shown(pets, "Cost/@PropMetal"));
        Assert.Equal(("<color=red>0</color>/10", "20000"), (Text(pets, "Cost/@PropLevel/@PropLevelValue"), Text(pets, Cost)));
        // Three perk rows for a cap of 15; at level 5 the second is locked behind the second star.
        var entries = pets.Go!.GetComponentsInChildren<PetsUI.PetEntry>();
        Assert.Equal(3, entries.Length);
        Assert.Equal(("0", "灵宠突破二星时解锁"), (Ui.Get(entries[1].sceneObject, "@Value").GetComponent<Label>()!.text,
            Ui.Get(entries[1].sceneObject, "@LockedText").GetComponent<Label>()!.text));

        Tap(pets, "@BtnLevelUp");
        Assert.Contains("突破材料不足", Toasts());
        Assert.Equal(5, starter.level);

        Tap(pets, "@Tab");
        Assert.True(pets.IsSkillTab);
        var skills = pets.Go!.GetComponentsInChildren<PetsUI.PetSkill>();
        Assert.Equal(["持续时间", "速度加成", "CD"], skills.Select(s => Ui.Get(s.sceneObject, "@Key").GetComponent<Label>()!.text));
        Assert.Equal(("7秒", "7.3秒"), (Ui.Get(skills[0].sceneObject, "@Value").GetComponent<Label>()!.text, Ui.Get(skills[0].sceneObject, "@Next").GetComponent<Label>()!.text));
        Assert.Equal(("40000", "4/4"), (Text(pets, Cost), Text(pets, "Cost/@PropSkill/@PropSkillValue")));

        var random = new ScriptedRandom();
        random.Reals.Enqueue(0.51f);
        Random.Source = random;
        Tap(pets, "@BtnLevelUp");
        Assert.Contains("<color=red>技能升级失败！</color>", Toasts());
        Assert.Equal((6, 1, 50_000L), (starter.skill, starter.skillTry, Data.Coin));
        Assert.Equal("play", Node(pets, "@AnimFailed").GetComponent<CharacterAnimator>()!.Playback!.Current?.Name);
        Assert.Null(Node(pets, "@AnimFinish").GetComponent<CharacterAnimator>()!.Playback!.Current);
        Tap(pets, "@BtnSkill");
        Assert.Equal("强化次数: 1", Text(pets, "@SkillTip/@SkillTryCount"));
        Tap(pets, "@BtnSkill");
        Assert.False(Shown(pets, "@SkillTip"));
        Tap(pets, "@BtnLevelUp");
        Assert.Contains("技能进阶材料不足", Toasts());

        Tap(pets, "@BtnBack");
        Assert.True(list.Go!.activeSelf);
        Assert.Equal("5", Ui.Get(Row<PetListUI.ListItem>(list, r => r.Pet == starter), "Card/LevelChip/@Level").GetComponent<Label>()!.text);
    }

    [Fact]
    public void A_successful_skill_try_plays_the_success_effect_and_the_description_shows_the_authored_numbers()
    {
        Data.Pets.Clear();
        var pet = Own(4, 1, 13); // SSR 4 carries the replace skill
        Data.Coin = 99_999;
        Data.Props[Haul.SaveData.SkillUpPropKey] = 6;
        PetsUI.Show(pet);
        Assert.True(Host.RunUntil(() => PetsUI.Ins.IsActive));
        var pets = PetsUI.Ins;
        Tap(pets, "@Tab");
        Assert.Equal("<color=red>100000</color>", Text(pets, Cost));
        Tap(pets, "@BtnLevelUp");
        Assert.Contains("金币不足", Toasts());
        Data.Coin = 100_000;
        var random = new ScriptedRandom();
        random.Reals.Enqueue(0.5f);
        Random.Source = random;

        Tap(pets, "@BtnLevelUp");

        Assert.Equal(14, pet.skill);
        Assert.Contains("技能升级成功！", Toasts());
        Assert.Equal("play", Node(pets, "@AnimFinish").GetComponent<CharacterAnimator>()!.Playback!.Current?.Name);
        Tap(pets, "@BtnSkill");
        Assert.Equal("190秒CD：使用后参与置换，梦之泪滴出现概率59%，成交比例40%。", Text(pets, "@SkillTip/@SkillDesc"));
        var skills = pets.Go!.GetComponentsInChildren<PetsUI.PetSkill>();
        Assert.Equal("59%", Ui.Get(skills[0].sceneObject, "@Value").GetComponent<Label>()!.text);
    }

    [Fact]
    public void A_pet_at_its_level_cap_shows_every_perk_at_max_and_no_step()
    {
        Data.Pets.Clear();
        PetsUI.Show(Own(2, 15));
        Assert.True(Host.RunUntil(() => PetsUI.Ins.IsActive));
        var pets = PetsUI.Ins;

        var entries = pets.Go!.GetComponentsInChildren<PetsUI.PetEntry>();
        Assert.Equal(3, entries.Length);
        Assert.All(entries, e => Assert.NotNull(Ui.Find(e.sceneObject, "@MaxFlag")));
        Assert.Equal("MAX", Text(pets, Cost));
        Assert.False(Node(pets, "@BtnLevelUp").GetComponent<Button>()!.interactable);
        Assert.False(Shown(pets, "Cost/@PropMetal") || Shown(pets, "Cost/@PropLevel") || Shown(pets, "Cost/@PropSkill"));
        Assert.Equal(3, Node(pets, "@Star").GetComponentsInChildren<Image>().Length);
    }

#if DEBUG
    [Fact]
    public void The_arrow_keys_move_the_level_and_the_skill_level_within_the_caps()
    {
        Data.Pets.Clear();
        var pet = Own(11, 1, 10); // SSR 11: caps 30 and 10
        PetsUI.Show(pet);
        Assert.True(Host.RunUntil(() => PetsUI.Ins.IsActive));
        var pets = PetsUI.Ins;

        Ui.PressKey(KeyCode.DownArrow);
        Ui.PressKey(KeyCode.UpArrow);
        Assert.Equal(2, pet.level);
        Tap(pets, "@Tab");
        Ui.PressKey(KeyCode.UpArrow);

        Assert.Equal(10, pet.skill);
        Assert.Equal("MAX", Text(pets, Cost));
        Assert.True(Saved());
        Assert.Empty(Problems("Exception"));
    }
#endif

    [Fact]
    public void The_choice_sheet_rises_and_a_tap_equips_the_pet_at_once_without_saving()
    {
        Data.Pets.Clear();
        var starter = Own(0, 1);
        var sp = Own(256, 6);
        Data.EquippedPetId = 0;
        var game = Game.Ins!;
        game.RefreshPetEntries();
        var confirmed = new List<PetData?>();
        var sheet = SelectPetUI.Ins;
        sheet.onSelectConfirmed = confirmed.Add; // as the map choice does

        sheet.Open();
        Assert.True(Host.RunUntil(() => sheet.IsActive, 5));
        var panel = Node(sheet, "@Panel").transform;
        Assert.Equal(-1920, panel.localPosition.y, 1);
        float highest = float.MinValue;
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            highest = MathF.Max(highest, panel.localPosition.y);
        }
        Assert.True(highest > 0, "an out-back ease overshoots"); // and settles
        Assert.Equal(0, panel.localPosition.y, 3);
        Assert.Same(starter, sheet.Selected);
        Assert.Equal("Lv.1", Text(sheet, "@Panel/Sheet/@Level"));

        Ui.Click(Row<SelectPetUI.ListItem>(sheet, r => r.Pet == sp));
        Host.Step();

        Assert.Equal((256, 2), (Data.EquippedPetId, game.petMarketLimit));
        Assert.Equal([sp], confirmed);
        Assert.True(sheet.IsActive);
        Assert.Equal("Lv.6", Text(sheet, "@Panel/Sheet/@Level"));
        Assert.False(Saved());

        Tap(sheet, "@Panel/Sheet/@Tab");
        var skills = sheet.Go!.GetComponentsInChildren<PetsUI.PetSkill>();
        Assert.Equal(3, skills.Length);
        Assert.All(skills, s => Assert.Null(Ui.Find(s.sceneObject, "@Next")));
        Ui.Click(new Vector2(540, 1880)); // above the sheet
        Assert.False(sheet.Active);
    }

    [Fact]
    public void An_edited_save_is_repaired_and_every_pet_screen_opens_on_it()
    {
        Data.Pets.Clear();
        Own(0, 99, 99);
        Own(7, -4, -2);
        Own(260, 30, 21);
        var stray = Own(999, 3);
        Data.EquippedPetId = 999;
        Data.SkinSelect = 9;
        Data.Init();

        Assert.Equal((15, 20), (Data.Pets[0].level, Data.Pets[0].skill));
        Assert.Equal((1, 0), (Data.Pets[7].level, Data.Pets[7].skill));
        Assert.Equal((30, 20), (Data.Pets[260].level, Data.Pets[260].skill));
        Assert.Equal((3, 0), (stray.level, Data.SkinSelect));

        var list = OpenLoaded<PetListUI>();
        Host.Step();
        Assert.Equal(3, list.Data.Count);
        foreach (var pet in Data.Pets.Values.ToList())
        {
            PetsUI.Show(pet);
            Assert.True(Host.RunUntil(() => PetsUI.Ins.IsActive));
            Tap(PetsUI.Ins, "@Tab");
            Tap(PetsUI.Ins, "@BtnLevelUp");
            Tap(PetsUI.Ins, "@BtnBack");
        }
        var sheet = OpenLoaded<SelectPetUI>();
        Host.Step(30);
        Assert.NotNull(sheet.Selected);
        OpenLoaded<SkinUI>();
        Host.Step();

        Assert.Empty(Problems("Exception"));
        Assert.Empty(Problems("[UIMgr]"));
    }

    [Fact]
    public void A_medal_shows_the_pets_picture_in_the_frame_of_its_rarity()
    {
        var go = Haul.Engine.Templates.TemplateInstantiator.Instantiate("PetMedal", Mgr.LayerRoot(UILayer.Panel))!;
        Host.Step();
        var medal = go.GetComponent<PetMedal>()!;
        var frame = Ui.Get(go, "@MedalDown").GetComponent<Image>()!;

        medal.Set(1, 2);
        Assert.Equal(("pet_14", "medal_sp"), (go.GetComponent<Image>()!.sprite?.name, frame.sprite?.name));
        medal.Set(0, 3);
        Assert.Equal(("pet_3", "medal_ssr"), (go.GetComponent<Image>()!.sprite?.name, frame.sprite?.name));
        medal.Set(1, 6); // no such pet
        Assert.False(go.GetComponent<Image>()!.enabled);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(11, 3)]
    [InlineData(21, 5)]
    [InlineData(30, 5)]
    [InlineData(0, 1)]
    public void Stars_count_the_five_level_steps_begun(int level, int stars) => Assert.Equal(stars, PetView.Stars(level));
}
