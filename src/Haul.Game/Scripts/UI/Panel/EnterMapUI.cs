namespace Haul;

/// <summary>The iris transition between scenes; a stand-in until the run flow builds it as a panel.</summary>
public class EnterMapUI
{
    /// <summary>Runs <paramref name="action"/> once the screen is covered; the stand-in runs it at once.</summary>
    public static void Use(Action action) => action(); // the iris wipe arrives with the run flow
}
