namespace Haul;

/// <summary>Stand-in for the toast panel: writes each toast to the log.</summary>
public class TextUI
{
    public static TextUI Ins { get; } = new();

    public void Add(string text) => Log.Info("[TextUI] " + text);
}
