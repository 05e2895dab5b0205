using System.Diagnostics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Haul.Engine.Platform;

/// <summary>Opens URLs for <see cref="Application.OpenURL"/>; tests install a recording one.</summary>
public interface IUrlLauncher
{
    void Launch(Uri url);
}

/// <summary>Facts about the running application and a few requests to the host.</summary>
public static class Application
{
    static IUrlLauncher _launcher = new SystemUrlLauncher();

    static string? _productName, _identifier;

    static Application() => Statics.OnReset(() =>
    {
        _productName = null;
        _identifier = null;
        targetFrameRate = -1;
        isFocused = true;
        QuitRequested = null;
        _launcher = new SystemUrlLauncher();
    });

    /// <summary>The product's name: the host profile's unless set here.</summary>
    public static string productName
    {
        get => _productName ?? HostProfile.Current.ProductName;
        set => _productName = value;
    }

    /// <summary>The application's reverse-domain identifier (the package name on a phone): the host profile's unless set here.</summary>
    public static string identifier
    {
        get => _identifier ?? HostProfile.Current.Identifier;
        set => _identifier = value;
    }

    /// <summary>The engine's version text.</summary>
    public static string engineVersion { get; } =
        typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? typeof(Application).Assembly.GetName().Version?.ToString(3) ?? "1.0.0";

    /// <summary>The version of the entry assembly ("1.0.0" when it has none).</summary>
    public static string version { get; } = ReadVersion();

    /// <summary>"Windows", "Linux", "OSX" or "Unknown".</summary>
    public static string platform { get; } =
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "Windows"
        : RuntimeInformation.IsOSPlatform(OSPlatform.Linux) ? "Linux"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "OSX" : "Unknown";

    /// <summary>Always false: there is no editor.</summary>
    public static bool isEditor => false;

    /// <summary>True: this build only ever runs the game (there is no editing mode).</summary>
    public static bool isPlaying => true;

    /// <summary>Frames per second the host should aim for; -1 lets it choose.</summary>
    public static int targetFrameRate { get; set; } = -1;

    /// <summary>Whether the window has focus (kept by <see cref="AppEvents.RaiseFocus"/>).</summary>
    public static bool isFocused { get; internal set; } = true;

    /// <summary>Raised by <see cref="Quit"/>; the host closes the window.</summary>
    public static event Action? QuitRequested;

    public static void Quit() => QuitRequested?.Invoke();

    public static IUrlLauncher UrlLauncher
    {
        get => _launcher;
        set => _launcher = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>True for an absolute http or https URL with a host and no whitespace or control characters.</summary>
    public static bool IsOpenableUrl(string? url, out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrEmpty(url) || url.Length > 8192) return false;
        foreach (char c in url)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return false;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// Opens <paramref name="url"/> in the browser when it is an absolute http(s) URL; anything else is
    /// refused. False when refused or the launch failed (the URL itself is never logged).
    /// </summary>
    public static bool OpenURL(string? url)
    {
        if (!IsOpenableUrl(url, out var uri))
        {
            Log.Warning("[Application] refused to open a URL that is not absolute http(s).");
            return false;
        }
        try
        {
            _launcher.Launch(uri!);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[Application] could not open a URL: " + e.Message);
            return false;
        }
    }

    static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    /// <summary>Starts the desktop's URL opener with the URL as a single argument (no shell involved).</summary>
    sealed class SystemUrlLauncher : IUrlLauncher
    {
        public void Launch(Uri url)
        {
            var (program, args) = RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? ("rundll32", new[] { "url.dll,FileProtocolHandler" })
                : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? ("open", Array.Empty<string>())
                : ("xdg-open", Array.Empty<string>());
            var psi = new ProcessStartInfo(program) { UseShellExecute = false, CreateNoWindow = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add(url.AbsoluteUri);
            using var process = Process.Start(psi);
        }
    }
}
