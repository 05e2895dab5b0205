/*
 * Covers what the engine takes from its surroundings: saved preferences, links, command-line
 * folders, log files, application facts and the host's profile. Most tests run inside the headless
 * host and check its data folder, opened links and captured log. The profile tests manage the
 * shared statics and environment variables themselves, so they reset them afterwards.
 */
using Haul.Engine.Platform;
using Haul.Engine.Testing;

namespace Haul.Engine.Tests;

public class PlatformTests : EngineTest
{
    [Fact]
    public void PreferencesSurviveARestartAndATornWrite()
    {
        Preferences.SetInt("coins", 42);
        Preferences.SetFloat("volume", 0.75f);
        // The newline, the equals sign and the backslash would break a plain key=value line unless
        // they are escaped on writing and restored on reading.
        Preferences.SetString("name", "玩家\nline=two\\end");
        Preferences.SetString("a=b", "key with equals");
        Preferences.Save();

        // A crash while writing leaves a half-written temporary file beside the real one.
        var path = Path.Combine(AppFolders.PersistentDataPath, "prefs.txt");
        File.WriteAllText(path + ".tmp", "coins=9");
        // Drops the values in memory and reads the file again, as a restart would. The leftover
        // temporary file says 9, so getting 42 back proves it is ignored.
        Preferences.Reload();

        Assert.Equal(42, Preferences.GetInt("coins"));
        Assert.Equal(0.75f, Preferences.GetFloat("volume"));
        Assert.Equal("玩家\nline=two\\end", Preferences.GetString("name"));
        Assert.Equal("key with equals", Preferences.GetString("a=b"));
        Assert.Equal(7, Preferences.GetInt("missing", 7));

        // Saving has to work even though the stale temporary file is still there.
        Preferences.SetInt("coins", 43);
        Preferences.Save();
        Preferences.Reload();
        Assert.Equal(43, Preferences.GetInt("coins"));
    }

    [Theory]
    [InlineData("https://example.com/page?x=1", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.com", false)]
    [InlineData("/relative/path", false)]
    [InlineData("https://exa mple.com", false)]
    [InlineData("https://example.com/\n--flag", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void OpenUrlAcceptsOnlyAbsoluteHttpUrls(string? url, bool accepted)
    {
        Assert.Equal(accepted, Application.OpenURL(url));
        Assert.Equal(accepted ? 1 : 0, Host.OpenedUrls.Count);
        // A refused address must not be repeated in the log. Null and empty are left out because
        // every message contains the empty string.
        if (!accepted) Assert.DoesNotContain(Host.Logs.Lines, l => url != null && url.Length > 0 && l.Message.Contains(url));
    }

    /// <summary>
    /// Both the two-argument and the equals form are accepted; a flag without a value reports false
    /// and leaves the folder as it was.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/haul-x" }, "/tmp/haul-x")]
    [InlineData(new[] { "--frames", "3", "--data-dir=/tmp/haul-y" }, "/tmp/haul-y")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--other" }, null)]
    public void DataDirComesFromTheCommandLine(string[] args, string? expected)
    {
        var before = AppFolders.Root;
        Assert.Equal(expected != null, AppFolders.ApplyCommandLine(args));
        Assert.Equal(expected ?? before, AppFolders.Root);
    }

    [Fact]
    public void FileLogRollsAndKeepsTheNewestFiles()
    {
        var dir = Path.Combine(Host.DataDir, "logs");
        using var sink = new FileLogSink(dir, "t", maxBytes: 200, keepFiles: 3);
        // Each line has at least 35 characters, so 40 lines come to 1400 or more and cannot fit in
        // three files of 200 bytes. Rolling must therefore throw the oldest away.
        for (int i = 0; i < 40; i++) sink.Write(LogLevel.Info, $"[Test] line {i:00} " + new string('x', 20));

        var files = Directory.GetFiles(dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["t.1.log", "t.2.log", "t.log"], files);
        var current = File.ReadAllText(sink.CurrentPath);
        Assert.Contains("[Test] line 39", current);
        Assert.True(new FileInfo(sink.CurrentPath).Length <= 200);
        // Oldest to newest, the kept files hold one unbroken run of the latest lines.
        var kept = string.Concat(new[] { "t.2.log", "t.1.log", "t.log" }.Select(f => File.ReadAllText(Path.Combine(dir, f))));
        var numbers = System.Text.RegularExpressions.Regex.Matches(kept, @"line (\d\d)").Select(m => int.Parse(m.Groups[1].Value)).ToArray();
        // With 12 lines kept, for example, the numbers must be exactly 28 to 39: no gap at a file
        // boundary and nothing newer lost.
        Assert.Equal(Enumerable.Range(40 - numbers.Length, numbers.Length), numbers);
        Assert.True(numbers.Length < 40);
    }

    [Fact]
    public void MemorySinkKeepsOnlyTheLastLines()
    {
        // Room for three lines: five writes push out l0 and l1.
        var sink = new MemoryLogSink(3);
        for (int i = 0; i < 5; i++) sink.Write(LogLevel.Info, "l" + i);
        Assert.Equal(["l2", "l3", "l4"], sink.Lines.Select(l => l.Message));
    }

    [Fact]
    public void ApplicationFacts()
    {
        Assert.False(Application.isEditor);
        Assert.Equal(Host.Profile.ProductName, Application.productName);
        Assert.False(string.IsNullOrEmpty(Application.version));
        Assert.Contains(Application.platform, new[] { "Windows", "Linux", "OSX", "Unknown" });
        AppEvents.RaiseFocus(false);
        Assert.False(Application.isFocused);
    }
}

/// <summary>The host's profile names the product, moves its folders and sizes the canvas; the engine has none of its own.</summary>
public sealed class HostProfileTests : IDisposable
{
    const string DataVariable = "ENGINE_TEST_PROFILE_DATA", PackageVariable = "ENGINE_TEST_PROFILE_PACKAGE";
    static readonly HostProfile Tiny = new("Tiny", new Vector2(600, 800)) { DataDirVariable = DataVariable, PackageDirVariable = PackageVariable };

    /// <summary>
    /// Environment variables and engine statics last as long as the process, so later tests would
    /// inherit this profile's folders without the reset.
    /// </summary>
    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataVariable, null);
        Environment.SetEnvironmentVariable(PackageVariable, null);
        Statics.ResetAll();
    }

    [Fact]
    public void FoldersFollowTheProfileVariablesElseTheProductName()
    {
        var data = Path.Combine(Path.GetTempPath(), "profile-data-" + Guid.NewGuid().ToString("N"));
        var package = Path.Combine(Path.GetTempPath(), "profile-package-" + Guid.NewGuid().ToString("N"));
        // Clears any explicitly set folder first, since such a folder would win over the profile.
        // With neither variable set, the root folder is then named after the product.
        Statics.ResetAll();
        HostProfile.Use(Tiny);
        Assert.Equal("Tiny", Path.GetFileName(AppFolders.Root));
        Assert.Equal("Tiny", Application.productName);

        Environment.SetEnvironmentVariable(DataVariable, data);
        Environment.SetEnvironmentVariable(PackageVariable, package);
        HostProfile.Use(Tiny); // folders found from the old settings are looked up again
        Assert.Equal((data, package), (AppFolders.Root, AppFolders.PackageRoot));

        // Both variables are still set at this point, so the check also shows that an explicit
        // folder beats the environment.
        AppFolders.Configure("/tmp/given");
        HostProfile.Use(Tiny with { ProductName = "Other" });
        Assert.Equal("/tmp/given", AppFolders.Root); // an explicit folder outlives a new profile
        Assert.Equal("Other", Application.productName);
    }

    [Fact]
    public void TheHeadlessHostsCanvasIsItsProfiles()
    {
        using var host = new HeadlessHost(profile: Tiny);
        var canvas = new SceneObject("Canvas", rect: true).AddComponent<UI.Canvas>();
        host.Step();
        Assert.Equal(new Vector2(600, 800), Rendering.Graphics.ScreenSize);
        // The rectangle is centred on the canvas pivot: 600 × 800 starts at minus half of each,
        // (-300, -400).
        Assert.Equal(new Rect(-300, -400, 600, 800), canvas.rectTransform.rect);
        // A profile with a zero canvas size is refused when it is put to use.
        Assert.Throws<ArgumentException>(() => HostProfile.Use(Tiny with { CanvasReferenceSize = Vector2.zero }));
    }
}
