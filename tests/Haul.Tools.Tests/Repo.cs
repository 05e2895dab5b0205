/*
 * Gives the tests their folders: the committed package, found by walking up from the running
 * assembly, and throwaway directories.
 */
namespace Haul.Tools.Tests;

/// <summary>Locates the committed package from the test's output folder.</summary>
internal static class Repo
{
    /// <summary>
    /// Searched once, when the type is initialised; a failed search surfaces as a
    /// TypeInitializationException.
    /// </summary>
    public static string Package { get; } = Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets", "DefaultPackage");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("assets/DefaultPackage");
    }
}

/// <summary>A temporary folder removed on dispose.</summary>
internal sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("haul-assets-").FullName;

    public string File(string relative, string text = "x")
    {
        // Path and File are members here, so the framework classes need their full names.
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        // An IOException, such as a file still in use, must not fail the test.
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
