/*
 * Command-line entry of the asset builder. Main reads the options, settles the package folder
 * first because the default catalogue and sheet paths derive from it, then either rewrites the
 * manifest alone or hands everything to Builder. It returns 0 on success and 1 after printing the
 * message of an expected failure.
 */
using Haul.AssetBuilder.Package;

namespace Haul.AssetBuilder;

/// <summary>Generates the asset package's art, sounds and manifest.</summary>
/// <remarks>
/// Usage: AssetBuilder [--manifest-only] [--package DIR] [--catalogue FILE] [--sheet FILE | --no-sheet].
/// The package defaults to the nearest assets/DefaultPackage above the working folder, the catalogue to the
/// package's own, the sheet to artifacts/contact-sheet.png beside assets/.
/// </remarks>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            string? package = null, catalogue = null, sheet = null;
            bool manifestOnly = false, noSheet = false;
            for (var i = 0; i < args.Length; i++)
            {
                switch (args[i])
                {
                    case "--manifest-only": manifestOnly = true; break;
                    case "--no-sheet": noSheet = true; break;
                    // Value moves i onto the option's value, so the loop does not read it as an
                    // option; a repeated option keeps its last value.
                    case "--package": package = Value(args, ref i); break;
                    case "--catalogue": catalogue = Value(args, ref i); break;
                    case "--sheet": sheet = Value(args, ref i); break;
                    default: throw new ArgumentException($"unknown argument '{args[i]}'");
                }
            }
            package = Path.GetFullPath(package ?? FindPackage());
            if (manifestOnly)
            {
                var rows = Manifest.Write(package);
                Console.WriteLine($"manifest: {rows.Count} files");
                return 0;
            }
            catalogue ??= Path.Combine(package, Catalogue.RelativePath);
            // A null sheet means none is wanted, so --no-sheet wins over --sheet in either order.
            sheet = noSheet ? null : Path.GetFullPath(sheet ?? Path.Combine(package, "..", "..", "artifacts", "contact-sheet.png"));
            Builder.Build(new BuildOptions(package, catalogue, sheet), Console.Out);
            return 0;
        }
        catch (Exception e) when (e is ArgumentException or IOException or InvalidOperationException or InvalidDataException)
        {
            Console.Error.WriteLine("AssetBuilder: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Takes the next argument as it stands, even one that starts with dashes; the message uses i -
    /// 1 because i has already moved past the option.
    /// </summary>
    private static string Value(string[] args, ref int i) =>
        ++i < args.Length ? args[i] : throw new ArgumentException($"{args[i - 1]} needs a value");

    /// <summary>
    /// Climbs from the working folder to the drive root, then does the same from the program's own
    /// folder, and returns the first match, so the nearest package wins.
    /// </summary>
    private static string FindPackage()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets", "DefaultPackage");
                if (Directory.Exists(candidate)) return candidate;
            }
        throw new DirectoryNotFoundException("assets/DefaultPackage not found above the working folder");
    }
}
