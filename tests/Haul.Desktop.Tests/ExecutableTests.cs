/*
 * Runs the built Haul.dll in child processes and judges it by its exit code, its console output
 * and the files it leaves in temporary folders. RunHaul starts a Child, waits for it and disposes
 * it, so a failed test leaves no process behind. The long picture run belongs to the class
 * fixture, which starts it before the tests and hands its result to the one test that asks for it.
 * The temporary folders are deleted at the end, also when an assertion fails.
 */
using System.Diagnostics;
using StbImageSharp;

namespace Haul.Desktop.Tests;

/// <summary>The built executable, run as a child process the way a person or CI would.</summary>
public sealed class ExecutableTests(ExecutableTests.ShotsRun shots) : IClassFixture<ExecutableTests.ShotsRun>
{
    /// <summary>
    /// "--shots" lets every panel settle in real time, by far the longest run: it starts with the class and goes
    /// on beside the other tests' runs. Ended (our own child, by its handle) when no test waited for it.
    /// </summary>
    public sealed class ShotsRun : IDisposable
    {
        readonly Child _child;

        public ShotsRun()
        {
            Dir = Directory.CreateTempSubdirectory("haul-shots-");
            _child = Child.Start(["--shots", Dir.FullName, "--size", "270x585"], []);
        }

        public DirectoryInfo Dir { get; }

        /// <summary>
        /// The two minutes count from the fixture's start, so time spent on other tests is already
        /// used up here.
        /// </summary>
        public (int Code, string Output) Result() => _child.Wait();

        public void Dispose()
        {
            _child.Dispose();
            Dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void TenFramesWriteANonBlankScreenshotOfTheWindowSize()
    {
        var dir = Directory.CreateTempSubdirectory("haul-exe-");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var (code, output) = RunHaul("--frames", "10", "--screenshot", shot, "--size", "270x585", "--data-dir", Path.Combine(dir.FullName, "data"));
            Assert.True(code == 0, $"exit {code}: {output}");

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((270, 585), (image.Width, image.Height));
            var colours = new HashSet<int>();
            // Each pixel is four bytes, read as one integer, so the set counts the distinct
            // colours among 270 × 585 = 157,950 pixels. A blank picture would give one.
            for (int i = 0; i < image.Data.Length; i += 4) colours.Add(BitConverter.ToInt32(image.Data, i));
            Assert.True(colours.Count > 200, $"screenshot has only {colours.Count} colours");
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Shots_write_a_picture_of_every_panel_and_a_contact_sheet()
    {
        var dir = shots.Dir;
        var (code, output) = shots.Result();
        Assert.True(code == 0, $"exit {code}: {output}");

        // The expected names come from reflection over the panel assembly, so a new concrete panel
        // is covered without touching this test and fails it until the run writes its picture.
        // Additional pictures are allowed.
        var panels = typeof(UI.UIPanel).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(UI.UIPanel).IsAssignableFrom(t)).Select(t => t.Name + ".png");
        var written = dir.GetFiles("*.png").Select(f => f.Name).ToHashSet();
        Assert.Superset(panels.Append("index.png").ToHashSet(), written);
        foreach (var name in new[] { "PopupUI.png", "index.png" })
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(dir.FullName, name)), ColorComponents.RedGreenBlueAlpha);
            var colours = new HashSet<int>();
            for (int i = 0; i < image.Data.Length; i += 4) colours.Add(BitConverter.ToInt32(image.Data, i));
            Assert.True(colours.Count > 100, $"{name} has only {colours.Count} colours");
        }
        Assert.DoesNotContain("[UIMgr] Failed", output);
    }

    /// <summary>
    /// With nothing configured the log names a local korvo address; with the backend alone
    /// configured the content server still starts; with both configured neither the content server
    /// nor the database file may appear.
    /// </summary>
    [Theory]
    [InlineData(null, null, "[DevServices] korvo http://127.0.0.1:", true)]
    [InlineData("https://backend.example/korvo/", null, "[DevServices] the backend is https://backend.example/korvo/", true)]
    [InlineData("https://backend.example/korvo/", "https://cdn.example/v1", "[DevServices] not started", false)]
    public void ALaunchStartsTheDevelopmentServicesUnlessTheBackendAndTheContentHostsAreConfigured(string? serverUrl, string? contentHost,
        string logged, bool started)
    {
        var dir = Directory.CreateTempSubdirectory("haul-exe-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            // A null value leaves the variable out of the child's environment, so one set on the
            // test machine has no effect.
            var (code, output) = RunHaul(["--frames", "2", "--data-dir", data],
                new() { ["HAUL_SERVER_URL"] = serverUrl, ["HAUL_DEFAULT_HOST_SERVER"] = contentHost, ["HAUL_FALLBACK_HOST_SERVER"] = contentHost });
            Assert.True(code == 0, $"exit {code}: {output}");

            var log = File.ReadAllText(Path.Combine(data, "data", "logs", "haul.log"));
            Assert.Contains(logged, log);
            Assert.Equal(started, log.Contains("[DevServices] content http://127.0.0.1:", StringComparison.Ordinal));
            Assert.Equal(started, File.Exists(Path.Combine(data, "data", "devservices.db")));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// With no setting the fake store answers 500 and the gate opens; with "refuse" it answers 1050
    /// and the gate holds.
    /// </summary>
    [Theory]
    [InlineData(null, "ComplianceCallback: 500", true)]
    [InlineData("refuse", "ComplianceCallback: 1050", false)]
    public void TheGameSceneStartsAtTheLoginGateWhichTheStoreLetsThroughOrHolds(string? fakeStore, string logged, bool passes)
    {
        var dir = Directory.CreateTempSubdirectory("haul-exe-");
        try
        {
            var data = Path.Combine(dir.FullName, "data");
            // The game paces frames at 60 a second: 300 are five seconds, several times what the gate takes (about one).
            var (code, output) = RunHaul(["--scene", "Game", "--frames", "300", "--data-dir", data], new() { ["HAUL_FAKE_STORE"] = fakeStore });
            Assert.True(code == 0, $"exit {code}: {output}");

            var log = File.ReadAllText(Path.Combine(data, "data", "logs", "haul.log"));
            Assert.Contains(logged, log);
            // The two messages are expected in opposite cases, so a run that ends before the gate
            // decides fails either way.
            Assert.Equal(passes, log.Contains("[LoginUI] passed; the home screen is open", StringComparison.Ordinal));
            Assert.Equal(!passes, log.Contains("[LoginUI] the store login did not pass", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--size", "big")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--bogus")]
    public void BadOptionsExitWithUsage(params string[] args)
    {
        var (code, output) = RunHaul(args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", output);
    }

    static (int Code, string Output) RunHaul(params string[] args) => RunHaul(args, []);

    static (int Code, string Output) RunHaul(string[] args, Dictionary<string, string?> environment)
    {
        using var child = Child.Start(args, environment);
        return child.Wait();
    }

    /// <summary>A running Haul with its output collected; given two minutes from its start.</summary>
    sealed class Child : IDisposable
    {
        readonly Process _process;
        readonly Task<string> _stdout, _stderr;
        readonly Stopwatch _age = Stopwatch.StartNew();

        Child(Process process)
        {
            _process = process;
            // Both streams are read from the start: a child whose output pipe fills up would block
            // on writing and never exit.
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public static Child Start(string[] args, Dictionary<string, string?> environment)
        {
            var exe = Path.Combine(AppContext.BaseDirectory, "Haul.dll");
            // Haul.dll needs the dotnet host: the one named by DOTNET_HOST_PATH if that is set,
            // else the one found on the PATH.
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(exe);
            foreach (var a in args) psi.ArgumentList.Add(a);
            // Without an X display and with OpenAL Soft's null driver, the run needs no screen or
            // sound device. The caller's variables are applied last and so win.
            psi.Environment.Remove("DISPLAY");
            psi.Environment["ALSOFT_DRIVERS"] = "null";
            foreach (var (key, value) in environment) psi.Environment[key] = value;
            return new Child(Process.Start(psi)!);
        }

        /// <summary>Waits for the exit; fails the test when Haul runs past two minutes.</summary>
        public (int Code, string Output) Wait()
        {
            // At an age of 90 seconds 30 are left; past two minutes the wait is zero, which still
            // accepts a child that has already exited.
            var left = TimeSpan.FromMinutes(2) - _age.Elapsed;
            if (!_process.WaitForExit(left > TimeSpan.Zero ? left : TimeSpan.Zero))
            {
                End();
                Assert.Fail("Haul did not exit within two minutes");
            }
            // The results are complete once both streams close. Standard error follows standard
            // output, so the order of lines across the two is lost.
            return (_process.ExitCode, _stdout.Result + _stderr.Result);
        }

        void End()
        {
            if (_process.HasExited) return;
            try { _process.Kill(entireProcessTree: true); } // our own child, by its handle
            catch (InvalidOperationException) { } // it exited meanwhile
            // Waits for the real end, so that the child no longer uses the folder its test deletes
            // next.
            _process.WaitForExit();
        }

        public void Dispose()
        {
            // Disposing a Process frees the handle but leaves the program running, so it is ended
            // first.
            End();
            _process.Dispose();
        }
    }
}
