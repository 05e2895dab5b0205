using Haul.Tests.State;
using Haul.Tests.Support;
using Random = Haul.Engine.Random;

namespace Haul.Tests.Pets;

/// <summary>The pet list order, level steps, skill tries and the start-up repair of pets and skins.</summary>
public class PetUpgradeTests : GameTest
{
    const int Medal3 = 3; // SSR pet 3 (level cap 15) and its medals share the key

    static PetData Own(int key, int level, int skill = 1)
    {
        var pet = new PetData { id = key, level = level, skill = skill };
        Data.Pets[key] = pet;
        return pet;
    }

    static (int level, long coins, int medals, int props) State(PetData pet) =>
        (pet.level, Data.Coin, Data.PropCountOf(pet.id), Data.PropCountOf(Haul.SaveData.LevelUpPropKey));

    public static TheoryData<string, int, long, int, int, PetUpgrade, int, long, int, int> LevelSteps => new()
    {
        // what, level, coins, medals, break-through props → result, then level, coins, medals, props
        { "a medal step", 4, 10000, 1, 0, PetUpgrade.LevelUp, 5, 0, 0, 0 },
        { "a break-through step", 5, 25000, 0, 12, PetUpgrade.LevelUp, 6, 5000, 0, 2 },
        { "medals do not pay a break-through", 5, 20000, 10, 9, PetUpgrade.ShortLevelProp, 5, 20000, 10, 9 },
        { "short of medals", 3, 10000, 0, 50, PetUpgrade.ShortMedal, 3, 10000, 0, 50 },
        { "short of coins", 4, 9999, 1, 0, PetUpgrade.ShortCoin, 4, 9999, 1, 0 },
        { "at the cap", 15, 1_000_000, 99, 999, PetUpgrade.None, 15, 1_000_000, 99, 999 },
    };

    [Theory]
    [MemberData(nameof(LevelSteps))]
    public void A_level_step_pays_coins_and_its_material_or_refuses_and_changes_nothing(string what, int level, long coins, int medals, int props,
        PetUpgrade result, int newLevel, long newCoins, int newMedals, int newProps)
    {
        TestGame.Create();
        var pet = Own(Medal3, level);
        Data.Coin = coins;
        Data.Props[Medal3] = medals;
        Data.Props[Haul.SaveData.LevelUpPropKey] = props;

        Assert.True(result == Data.LevelUpPet(pet), what);

        Assert.Equal((newLevel, newCoins, newMedals, newProps), State(pet));
        // Only a step saves.
        Assert.Equal(result == PetUpgrade.LevelUp ? newLevel : null, Saved()?.Pets[Medal3].level);
    }

    [Theory]
    [InlineData(0.5f, PetUpgrade.SkillUp, 7)]
    [InlineData(0.51f, PetUpgrade.SkillFailed, 6)]
    public void A_skill_try_costs_the_same_either_way_and_counts_the_try(float draw, PetUpgrade result, int skill)
    {
        TestGame.Create();
        var pet = Own(Medal3, 1, skill: 6);
        pet.skillTry = 2;
        Data.Coin = 50000;
        Data.Props[Haul.SaveData.SkillUpPropKey] = 5;
        var random = new ScriptedRandom();
        random.Reals.Enqueue(draw);
        Random.Source = random;

        Assert.Equal(result, Data.SkillUpPet(pet));

        Assert.Equal((skill, 3, 10000L, 1), (pet.skill, pet.skillTry, Data.Coin, Data.PropCountOf(Haul.SaveData.SkillUpPropKey)));
        Assert.Equal(skill, Saved()!.Pets[Medal3].skill);
    }

    [Theory]
    [InlineData("short of coins", 39999, 4, 6, PetUpgrade.ShortCoin)]
    [InlineData("short of skill props", 40000, 3, 6, PetUpgrade.ShortSkillProp)]
    [InlineData("at the cap", 900000, 99, 20, PetUpgrade.None)]
    [InlineData("no row for the skill level", 900000, 99, 0, PetUpgrade.None)]
    public void A_skill_try_refuses_without_drawing(string what, long coins, int props, int skill, PetUpgrade result)
    {
        TestGame.Create();
        var pet = Own(Medal3, 1, skill);
        Data.Coin = coins;
        Data.Props[Haul.SaveData.SkillUpPropKey] = props;
        Random.Source = new ScriptedRandom(); // any draw throws

        Assert.True(result == Data.SkillUpPet(pet), what);
        Assert.Equal((skill, 0, coins, props), (pet.skill, pet.skillTry, Data.Coin, Data.PropCountOf(Haul.SaveData.SkillUpPropKey)));
    }

    [Fact]
    public void Upgrades_of_a_pet_without_a_table_row_or_of_none_do_nothing()
    {
        TestGame.Create();
        var stray = Own(99, 3);
        Data.Coin = 1_000_000;
        Data.Props[99] = 10;

        Assert.Equal(PetUpgrade.None, Data.LevelUpPet(stray));
        Assert.Equal(PetUpgrade.None, Data.SkillUpPet(stray));
        Assert.Equal(PetUpgrade.None, Data.LevelUpPet(null));
        Assert.False(Data.CanLevelUp(stray) || Data.CanSkillUp(stray));
        Assert.Equal((3, 1_000_000L), (stray.level, Data.Coin));
    }

    public static TheoryData<string, int, long, int, int, bool> Affordable => new()
    {
        // what, level, coins, medals, props → level step affordable
        { "coins and medal", 4, 10000, 1, 0, true },
        { "one coin short", 4, 9999, 1, 0, false },
        { "break-through props", 10, 50000, 0, 50, true },
        { "medals for a break-through", 10, 50000, 50, 49, false },
        { "at the cap", 15, 999999, 99, 999, false },
    };

    [Theory]
    [MemberData(nameof(Affordable))]
    public void CanLevelUp_follows_the_same_costs_as_the_step(string what, int level, long coins, int medals, int props, bool affordable)
    {
        TestGame.Create();
        var pet = Own(Medal3, level);
        Data.Coin = coins;
        Data.Props[Medal3] = medals;
        Data.Props[Haul.SaveData.LevelUpPropKey] = props;

        Assert.True(affordable == Data.CanLevelUp(pet), what);
        Assert.Equal(affordable, Data.LevelUpPet(pet) == PetUpgrade.LevelUp);
    }

    [Fact]
    public void A_level_step_of_the_equipped_pet_applies_its_perks_at_once()
    {
        var game = TestGame.Create();
        var pet = Own(256, 5);
        var other = Own(257, 5);
        Data.EquippedPetId = 256;
        game.RefreshPetEntries();
        Data.Coin = 100000;
        Data.Props[Haul.SaveData.LevelUpPropKey] = 20;

        Data.LevelUpPet(other);
        Assert.Equal(0, game.petMarketLimit);
        Data.LevelUpPet(pet);

        Assert.Equal((6, 2), (pet.level, game.petMarketLimit));
        Assert.Equal((2, 3), (game.petBag.activeWidth, game.petBag.activeHeight));
    }

#if DEBUG
    [Theory]
    [InlineData(false, 1, -1, 1)]
    [InlineData(false, 15, 1, 15)]
    [InlineData(false, 5, 1, 6)]
    [InlineData(true, 20, 1, 20)]
    [InlineData(true, 1, -1, 1)]
    [InlineData(true, 0, 1, 1)]
    public void The_development_shortcut_stays_within_the_caps_and_applies_the_perks(bool skill, int from, int delta, int to)
    {
        var game = TestGame.Create();
        var pet = Own(0, skill ? 5 : from, skill ? from : 1);
        Data.EquippedPetId = 0;

        Data.DebugShiftPet(pet, skill, delta);

        Assert.Equal(to, skill ? pet.skill : pet.level);
        Assert.Equal(PetSystem.GetLevelState(pet.level)!.marketCount, game.petMarketLimit.ToString());
    }
#endif

    [Fact]
    public void The_list_raises_levels_to_one_puts_SP_first_then_higher_levels_and_leaves_out_unknown_pets()
    {
        TestGame.Create();
        Data.Pets.Clear();
        Own(0, 3);
        Own(11, 9);
        Own(256, 1);
        Own(258, 0, skill: 0);
        Own(5, 9);
        Own(300, 20); // no table row
        var list = new List<PetData> { new() };

        Data.ListPets(list);

        Assert.Equal([256, 258, 5, 11, 0], list.Select(p => p.id));
        Assert.Equal((1, 1), (Data.Pets[258].level, Data.Pets[258].skill));
    }

    public static TheoryData<string, int, int, int, int, int> Repairs => new()
    {
        // what, key, saved level, saved skill → level, skill after loading
        { "level 0 of a cap-15 pet", 3, 0, 5, 1, 5 },
        { "a level above the cap", 3, 99, 5, 15, 5 },
        { "a skill above the cap of a cap-10 pet", 7, 30, 21, 30, 10 },
        { "a negative skill", 256, 12, -3, 12, 0 },
        { "a fresh draw keeps skill 0", 257, 1, 0, 1, 0 },
        { "a pet without a table row stays", 300, 77, 99, 77, 99 },
    };

    [Theory]
    [MemberData(nameof(Repairs))]
    public void Loading_brings_pet_levels_inside_their_caps(string what, int key, int level, int skill, int newLevel, int newSkill)
    {
        Assert.True(FileStorage.AesSave(new Haul.SaveData().FileDataName(),
            $$$"""{"Pets":{"{{{key}}}":{"id":{{{key}}},"level":{{{level}}},"skill":{{{skill}}}}},"EquippedPetId":{{{key}}}}"""));

        TestGame.Create();

        Assert.True((newLevel, newSkill) == (Data.Pets[key].level, Data.Pets[key].skill), what);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    [InlineData(-1, 0)]
    [InlineData(int.MaxValue, 0)]
    public void Loading_resets_a_skin_that_does_not_exist(int saved, int loaded)
    {
        Assert.True(FileStorage.AesSave(new Haul.SaveData().FileDataName(), $$"""{"SkinSelect":{{saved}}}"""));
        TestGame.Create();
        Assert.Equal(loaded, Data.SkinSelect);
    }

    static Haul.SaveData? Saved() => FileStorage.AesLoad(Data.FileDataName()) is { } json ? Serialize.FromJson<Haul.SaveData>(json) : null;
}
