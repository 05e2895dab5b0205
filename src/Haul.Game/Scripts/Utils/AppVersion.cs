using System.Reflection;

namespace Haul;

/// <summary>The application's version text (the game assembly's informational version, without build metadata).</summary>
public static class AppVersion
{
    public static readonly string Text = Read();

    static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        var text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                   ?? assembly.GetName().Version?.ToString() ?? "";
        int plus = text.IndexOf('+');
        return plus >= 0 ? text[..plus] : text;
    }
}
