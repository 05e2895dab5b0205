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
