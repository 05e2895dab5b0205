namespace Haul.Tests.Support;

/// <summary>Gives the panels a <see cref="Game"/> to read (tax rate) until the game state is a scene component.</summary>
public static class GameSeam
{
    public static void Ensure() => _ = new Game();
}
