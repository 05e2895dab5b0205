namespace Haul;

/// <summary>
/// Deletes folders inside one of the app's own folders and nowhere else: the root is resolved (links included),
/// every step of the way below it must be a real folder (a link on the way is never followed), the folder's own
/// path is checked to lie inside the root, and links met while deleting are removed, never followed.
/// </summary>
public static class AppCacheCleaner
{
    /// <summary>
    /// Deletes <paramref name="relative"/> (segments joined by '/') under <paramref name="root"/> with everything in it.
    /// True when it was there and is gone; false when it was not there; throws when it could not be deleted.
    /// </summary>
    public static bool DeleteInside(string root, string relative)
    {
        var realRoot = Resolve(root);
        if (realRoot == null) return false;
        var path = realRoot;
        var segments = relative.Split('/', StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < segments.Length; i++)
        {
            if (segments[i] is "." or ".." || segments[i].IndexOfAny(['\\', '\0']) >= 0) throw new ArgumentException($"\"{relative}\" is not a plain path");
            path = Path.Combine(path, segments[i]);
            var info = new DirectoryInfo(path);
            bool isLink = info.LinkTarget != null;
            if (!info.Exists && !isLink) return false;
            if (i < segments.Length - 1 && isLink) return false; // a link on the way leads elsewhere
        }
        if (!IsInside(realRoot, Path.GetFullPath(path))) throw new InvalidOperationException($"\"{relative}\" is not inside {root}");
        Delete(new DirectoryInfo(path));
        return true;
    }

    /// <summary>The sub-folders of <paramref name="root"/> (links to folders included), by name.</summary>
    public static IReadOnlyList<string> SubFolders(string root)
    {
        var realRoot = Resolve(root);
        if (realRoot == null) return [];
        return new DirectoryInfo(realRoot).EnumerateDirectories().Select(d => d.Name).Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Removes a link itself, or a real folder after everything in it.</summary>
    static void Delete(FileSystemInfo entry)
    {
        if (entry.LinkTarget != null)
        {
            if (entry is DirectoryInfo linkedFolder && OperatingSystem.IsWindows()) linkedFolder.Delete();
            else File.Delete(entry.FullName); // unlinks the link, whatever it points at
            return;
        }
        if (entry is DirectoryInfo folder)
        {
            foreach (var child in folder.EnumerateFileSystemInfos()) Delete(child);
            folder.Delete();
        }
        else entry.Delete();
    }

    /// <summary>The folder's real path (links resolved), or null when it does not exist.</summary>
    static string? Resolve(string folder)
    {
        var info = new DirectoryInfo(Path.GetFullPath(folder));
        if (!info.Exists) return null;
        var real = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? info.FullName;
        return Path.TrimEndingDirectorySeparator(real);
    }

    static bool IsInside(string root, string path) =>
        path.StartsWith(root + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
