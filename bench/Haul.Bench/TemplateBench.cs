/*
 * Measures what a popup costs when it is instantiated from a template, drawn for the first time
 * and destroyed again, using a small asset package written to a temporary folder. Run writes the
 * package, calls Measure once to warm up and once for the printed figures, then deletes the
 * folder. Measure builds its own host, canvas and package on each call, so the two passes share
 * only process-wide state such as compiled code. The template names passed to the instantiator
 * have to match the XML file names that WritePackage chooses.
 */
using System.Diagnostics;
using Haul.Engine;
using Haul.Engine.Assets;
using Haul.Engine.Platform;
using Haul.Engine.Templates;
using Haul.Engine.Testing;
using Haul.Engine.UI;

namespace Haul.Bench;

/// <summary>
/// Opening and closing a popup template over a screen: µs per open (instantiate), per first frame
/// (wake, layout, meshes), per close (destroy and a frame), and how many package files were read after the first open.
/// </summary>
public static class TemplateBench
{
    /// <summary>
    /// Used twice by the popup. The child must keep the name "Text", because the cancel button's
    /// label override finds it by that path.
    /// </summary>
    const string Button = """
        <Node name="Button" size="300,110">
          <Image sprite="ui/btn_green" type="Sliced"/>
          <Button/>
          <Node name="Text" anchor="stretch" offsetMin="0,8"><Label text="确定" fontSize="40" bold="true" align="MiddleCenter"/></Node>
        </Node>
        """;

    /// <summary>
    /// Both buttons come from BenchButton; the cancel one also overrides the sprite and the label
    /// text, so an open covers template nesting and overrides as well as plain nodes.
    /// </summary>
    const string Popup = """
        <Node name="Popup" anchor="stretch">
          <Node name="@BtnBlack" anchor="stretch"><Image color="#00000099"/><Button/></Node>
          <Node name="Dialog" size="860,520">
            <Image sprite="ui/panel_popup" type="Sliced"/>
            <Node name="@Title" pos="0,190" size="760,70">
              <Label text="提示" fontSize="46" bold="true" color="#5B3A1E" align="MiddleCenter"/>
            </Node>
            <Node name="@Content" pos="0,40" size="760,200">
              <Label text="确定要出售这件藏品吗？" fontSize="36" color="#6B5440" align="MiddleCenter" wrap="true"/>
            </Node>
            <Use template="BenchButton" name="@BtnOk" pos="190,-170"/>
            <Use template="BenchButton" name="@BtnCancel" pos="-190,-170">
              <Image sprite="ui/btn_blue"/>
              <Label path="Text" text="取消"/>
            </Use>
          </Node>
        </Node>
        """;

    // the screen under the popup: it holds the ui atlas, as the screen a popup opens over does
    const string Screen = """
        <Node name="Screen" anchor="stretch">
          <Image sprite="ui/panel_main" type="Sliced"/>
          <Node name="Title" anchor="top" pivot="0.5,1" pos="0,-36" size="820,110"><Image sprite="ui/panel_title" type="Sliced"/></Node>
        </Node>
        """;

    public static void Run()
    {
        Console.WriteLine("templates: 1,000 opens and closes of a popup (headless renderer)");
        var dir = WritePackage();
        try
        {
            // The result is dropped: this pass only warms the process, so the 1000 opens that
            // follow are not charged for first-time work.
            Measure(dir, 200); // warm: JIT, glyphs
            var (open, frame, close, reads) = Measure(dir, 1000);
            Console.WriteLine($"{"us/open",9} {"us/first frame",15} {"us/close",9} {"reads after the first",22}");
            Console.WriteLine($"{open,9:0.0} {frame,15:0.0} {close,9:0.0} {reads,22}");
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Returns averages per open for the three times, but a total for the reads. opens must be
    /// above zero, since the times are divided by it.
    /// </summary>
    static (double Open, double Frame, double Close, long Reads) Measure(string dir, int opens)
    {
        using var host = new HeadlessHost();
        var package = new AssetPackage(dir);
        var canvas = new SceneObject("Canvas", null, rect: true);
        canvas.AddComponent<Canvas>();
        // Stays open for the whole measurement, so closing a popup never removes the last user of
        // the ui atlas.
        TemplateInstantiator.Instantiate("BenchScreen", canvas.transform, package);
        host.Step();

        // One untimed open and close lets the package do its first reads before the counter is
        // sampled; a later rise in FilesRead therefore means that repeated opens went back to the
        // files.
        var first = TemplateInstantiator.Instantiate("BenchPopup", canvas.transform, package)!;
        host.Step();
        SceneObject.Destroy(first);
        host.Step();
        long readsBefore = package.FilesRead;

        double openUs = 0, frameUs = 0, closeUs = 0;
        var sw = new Stopwatch();
        for (int i = 0; i < opens; i++)
        {
            sw.Restart();
            // Only instantiation falls in this interval; the host step after the restart is timed
            // separately as the first frame.
            var popup = TemplateInstantiator.Instantiate("BenchPopup", canvas.transform, package)!;
            openUs += sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            host.Step();
            frameUs += sw.Elapsed.TotalMicroseconds;
            sw.Restart();
            // Destroy and the frame after it are timed together, so the close figure includes a
            // whole host step, not just the call.
            SceneObject.Destroy(popup);
            host.Step();
            closeUs += sw.Elapsed.TotalMicroseconds;
        }
        return (openUs / opens, frameUs / opens, closeUs / opens, package.FilesRead - readsBefore);
    }

    // A package of its own: the screen, the popup, its button and a copy of the shipped ui atlas.
    static string WritePackage()
    {
        // The GUID gives each run a folder of its own, so runs side by side cannot overwrite or
        // delete each other's package.
        var dir = Path.Combine(Path.GetTempPath(), "haul-bench-templates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "UI"));
        Directory.CreateDirectory(Path.Combine(dir, "Atlases"));
        foreach (var file in new[] { "ui.json", "ui.png" })
            File.Copy(Path.Combine(AppFolders.PackageRoot, "Atlases", file), Path.Combine(dir, "Atlases", file));
        File.WriteAllText(Path.Combine(dir, "UI", "BenchButton.xml"), Button);
        File.WriteAllText(Path.Combine(dir, "UI", "BenchPopup.xml"), Popup);
        File.WriteAllText(Path.Combine(dir, "UI", "BenchScreen.xml"), Screen);
        // Scanned once the atlas and templates are in place, so the manifest lists them, and
        // before the manifest itself is written, so it does not list itself. A file added to the
        // package has to be written above this line.
        var manifest = new AssetManifest { Package = "Bench", Version = "1", Files = AssetPackage.ScanFiles(dir) };
        File.WriteAllText(Path.Combine(dir, AssetManifest.FileName), System.Text.Json.JsonSerializer.Serialize(manifest));
        return dir;
    }
}
