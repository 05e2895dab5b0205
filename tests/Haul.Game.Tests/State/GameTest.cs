using Haul.Engine;
using Haul.Tests.Support;

namespace Haul.Tests.State;

/// <summary>
/// Base of the game-state tests: plain 1×1 items 0..34 (price 10 × id) and rare 1×1 collectibles 35..45
/// (price 1000, entry group 0: line values 15, 15, 15, 18, 19, 20, 23, 24, 25), a fresh save, a still
/// clock and fixed steps of a quarter second, so timers count in exact binary fractions.
/// </summary>
public abstract class GameTest : StaticStateTest
{
    protected const float Step = 0.25f;

    protected readonly FakeClock Clock = new();
    readonly FrameLoop _loop = new();

    protected GameTest()
    {
        var records = Enumerable.Range(0, 46).Select(i => i >= 35
            ? new BagItemData { id = i, quality = 6, width = 1, height = 1, price = 1000 }
            : new BagItemData { id = i, quality = 1, width = 1, height = 1, price = 10 * i });
        new ItemSystem().Setup(Serialize.ToJson(records.ToList()));
        TimeManager.Clock = Clock;
        TimeManager.Init(Clock.DeviceUtcTicks);
        Time.fixedDeltaTime = Step;
    }

    protected static Haul.SaveData Data => Haul.SaveData.Ins;

    /// <summary>Runs <paramref name="n"/> frames of one fixed step each.</summary>
    protected void Steps(int n)
    {
        for (int i = 0; i < n; i++) _loop.RunFrame(Step);
    }

    protected static BagItem Plain(int id, int x = 0, int y = 0) => BagItem.Create(id, x, y);

    /// <summary>A collectible with the given entry lines (line 1 row, line 2 row, key, gold).</summary>
    protected static BagItem Rare(int id, int v1 = 1, int v2 = 0, int v3 = 0, int v4 = 0)
    {
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4 };
        Assert.True(item.Init(id));
        return item;
    }

    /// <summary>Puts <paramref name="row"/> in place of the pet-level row of its level (the tables are rebuilt for every test).</summary>
    protected static void LevelRow(PetLevelState row)
    {
        int i = PetSystem.levelStates.FindIndex(r => r.level == row.level);
        if (i >= 0) PetSystem.levelStates[i] = row;
        else PetSystem.levelStates.Add(row);
    }

    /// <summary>Puts the item at the first free place of a warehouse page: only an item in a grid can be exhibited.</summary>
    protected static BagItem Stored(Game game, BagItem item, int page = 1)
    {
        Assert.True(game.allGrids[page].TryAdd(item, false));
        return item;
    }

    protected static PlayerController Player(float speed = 4)
    {
        var obj = new SceneObject("Player");
        obj.AddComponent<CircleCollider2D>();
        var player = obj.AddComponent<PlayerController>();
        player.moveSpeed = speed;
        return player;
    }

    /// <summary>The starter pet (key 0, skill level 1) carries <paramref name="skillId"/> with these level rows.</summary>
    protected static PetSkillConfig StarterSkill(int skillId, params (float value1, float value2, float cd)[] rows)
    {
        PetSystem.GetPetInfo(0, 0)!.skillId = skillId;
        var config = PetSystem.GetSkillConfig(skillId)!;
        config.levels.Clear();
        for (int i = 0; i < rows.Length; i++)
            config.levels.Add(new PetSkillLevel { level = i + 1, value1 = rows[i].value1, value2 = rows[i].value2, cd = rows[i].cd });
        return config;
    }
}

/// <summary>An ordinary scene object's physics step (default execution order).</summary>
public sealed class StepProbe : Behaviour
{
    public Action? OnStep;

    protected override void FixedUpdate() => OnStep?.Invoke();
}
