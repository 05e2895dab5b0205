using Haul.Engine;

namespace Haul.Tests.Support;

/// <summary>Creates the game state as the game scene does: a scene object whose component loads the save on creation.</summary>
static class TestGame
{
    /// <summary>A live <see cref="Game"/> over the save in the current data folder (a fresh one when there is none).</summary>
    public static Game Create() => new SceneObject("Game").AddComponent<Game>();

    /// <summary>A live <see cref="Game"/> whose warehouse holds exactly <paramref name="pages"/>.</summary>
    public static Game WithPages(params BagGrid[] pages)
    {
        var game = Create();
        game.allGrids.Clear();
        game.allGrids.AddRange(pages);
        return game;
    }

    /// <summary>An appraised item of catalogue id <paramref name="id"/> with these entry values, placed on warehouse page 1.</summary>
    public static BagItem StoreAppraised(Game game, int id, int v1, int v2 = 0, int v3 = 0, int v4 = 0)
    {
        var item = new BagItem { entryValue1 = v1, entryValue2 = v2, entryValue3 = v3, entryValue4 = v4 };
        Assert.True(item.Init(id));
        item.EntryCheck();
        Assert.True(game.allGrids[1].TryAdd(item, false));
        return item;
    }

    /// <summary>A page with <paramref name="cells"/> (at most 8) usable 1×1 cells in its top row.</summary>
    public static BagGrid Room(int cells)
    {
        var grid = new BagGrid();
        grid.Init(null, 8, 6);
        grid.activeWidth = cells;
        grid.activeHeight = 1;
        grid.ResetMap();
        return grid;
    }
}
