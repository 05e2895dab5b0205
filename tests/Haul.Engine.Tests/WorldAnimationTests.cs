/*
 * Tests sheet-based character animation from the data up: parsing and frame lookup in
 * CharacterData, time and skin handling in CharacterPlayback, then loading through CharacterSheet
 * and display through CharacterAnimator. The first class works on a small JSON text and needs no
 * graphics. The other two install WorldTestBackend as the global backend before they load a sheet.
 * Throughout, a frame list holds cell numbers on the sheet, and the current cell follows from
 * elapsed time, frames per second and the loop flag.
 */
using Haul.Engine.Animation;

namespace Haul.Engine.Tests;

public class WorldAnimationTests
{
    /// <summary>
    /// The skins differ on purpose: only blue has "move", only red has "paobu2", and both have
    /// "daiji". The red "daiji" leaves out loop, which exposes the default. Changing a name or
    /// frame here breaks the playback tests below.
    /// </summary>
    const string Json = """
    {"sheet":"hero.png","cell":[32,48],"columns":4,"pixelsPerUnit":32,"pivot":[0.5,0.1],
     "skins":{
       "blue":{"daiji":{"frames":[0,1],"fps":2,"loop":true},"move":{"frames":[4,5,6,7],"fps":8}},
       "red":{"daiji":{"frames":[8,9],"fps":2},"paobu2":{"frames":[12,13,14],"fps":6,"loop":false}}}}
    """;

    static CharacterData Data() => CharacterData.Parse(Json, "hero");

    /// <summary>
    /// The frame index is time times fps, rounded down. At 8 fps 0.124 s gives 0.992, index 0, cell
    /// 4, and 0.125 s gives index 1, cell 5. With looping, 0.5 s gives index 4, which wraps to 0;
    /// without it the index stops at the last frame, and a negative time gives the first.
    /// </summary>
    [Theory]
    [InlineData(true, 0f, 4)]
    [InlineData(true, 0.124f, 4)]
    [InlineData(true, 0.125f, 5)]   // exactly on a frame boundary
    [InlineData(true, 0.5f, 4)]     // wrapped once
    [InlineData(true, 0.875f, 7)]
    [InlineData(false, 0.875f, 7)]
    [InlineData(false, 999f, 7)]    // held at the end pose
    [InlineData(false, -1f, 4)]
    public void FrameAtTime(bool loop, float time, int cell) =>
        Assert.Equal(cell, Data().FindSkin("blue")!.Find("move")!.FrameAt(time, loop));

    [Fact]
    public void ParsesSheetLayoutAndSkins()
    {
        var d = Data();
        // The JSON marks no default, so the first skin listed is expected.
        Assert.Equal("blue", d.DefaultSkin);
        Assert.Equal(new[] { "blue", "red" }, d.SkinNames);
        // Cells count from 0 along the rows. With 4 columns, cell 5 is column 1 of row 1, so it
        // starts at x 32 and y 48.
        Assert.Equal((32, 48, 32, 48), d.Cell(5));
        Assert.Equal(new Vector2(0.5f, 0.1f), d.Pivot);
        Assert.False(d.FindSkin("red")!.Find("paobu2")!.Loop);
        Assert.True(d.FindSkin("red")!.Find("daiji")!.Loop); // loop is the default
    }

    /// <summary>
    /// Each row pairs a broken file with a word its message must contain. "s/a" is the skin and
    /// animation that hold the empty frame list, so the author of a file can find the place.
    /// </summary>
    [Theory]
    [InlineData("{", "character 'bad'")]
    [InlineData("""{"cell":[1,1],"skins":{}}""", "sheet")]
    [InlineData("""{"sheet":"a.png","cell":[0,1],"skins":{"s":{}}}""", "positive")]
    [InlineData("""{"sheet":"a.png","cell":[1,1],"skins":{}}""", "no skins")]
    [InlineData("""{"sheet":"a.png","cell":[1,1],"skins":{"s":{"a":{"frames":[]}}}}""", "s/a")]
    [InlineData("""{"sheet":"a.png","cell":[1,1],"skins":{"s":{"a":{"frames":[1],"fps":0}}}}""", "fps")]
    [InlineData("""{"sheet":"a.png","cell":[1,1],"skins":{"s":{"a":{"frames":[-1]}}}}""", "negative")]
    public void BadFilesAreReportedNotHalfRead(string json, string mentions)
    {
        // Assert.Throws accepts the exact type only, so a JsonException escaping from the parser
        // would fail the first row.
        var e = Assert.Throws<FormatException>(() => CharacterData.Parse(json, "bad"));
        Assert.Contains(mentions, e.Message);
    }

    [Fact]
    public void PlayRestartsHoldsAndSwitchesSkins()
    {
        var log = new MemoryLogSink();
        // The log is shared by the whole process, so the sink has to come off again in the finally
        // block even when an assertion fails.
        Log.AddSink(log);
        try
        {
            var p = new CharacterPlayback(Data(), "red");
            Assert.Equal(0, p.Frame);                  // nothing playing yet

            Assert.True(p.Play("paobu2"));
            // 0.2 s at 6 fps is 1.2 frames, so index 1 of 12, 13, 14.
            p.Advance(0.2f);
            Assert.Equal(13, p.Frame);
            p.Advance(10f);
            Assert.Equal(14, p.Frame);                 // holds the last frame
            Assert.True(p.IsComplete);

            p.Play("paobu2");                          // playing the same name again starts over
            Assert.Equal(12, p.Frame);
            Assert.False(p.IsComplete);

            p.TrackTime = 999f;                        // jump to the end pose
            Assert.Equal(14, p.Frame);
            p.Restart();
            Assert.Equal(12, p.Frame);

            Assert.True(p.Play("daiji", loop: false)); // the caller's loop flag wins
            // After 5 s at 2 fps the index is 10. Looping over two frames would wrap to cell 8, so
            // cell 9 proves that the flag passed to Play beat the file's default.
            p.Advance(5f);
            Assert.Equal(9, p.Frame);

            // A failed Play returns false and logs the name, and leaves the current animation
            // untouched.
            Assert.False(p.Play("move"));              // not in this skin: keeps playing daiji
            Assert.Equal("daiji", p.Current!.Name);
            Assert.True(log.Contains("'move'"));

            Assert.True(p.SetSkin("blue"));            // same animation name carries over with its time
            Assert.Equal("daiji", p.Current!.Name);
            Assert.Equal(5f, p.TrackTime);
            // An unknown skin is refused and blue stays in use.
            Assert.False(p.SetSkin("green"));
            Assert.Equal("blue", p.Skin.Name);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }
}

/// <summary>
/// The graphics backend is global. Sharing the "Graphics" collection makes xUnit run these tests
/// one after another with the other members of that collection.
/// </summary>
[Collection("Graphics")]
public class WorldCharacterSheetTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps test runs out of each other's files.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "haul-world-sheet-" + Guid.NewGuid().ToString("N"));

    public WorldCharacterSheetTests()
    {
        // Must come before a sheet is loaded, because loading creates a texture on the current
        // backend.
        Rendering.Graphics.Use(new WorldTestBackend());
        Directory.CreateDirectory(Path.Combine(_dir, "Chars"));
    }

    public void Dispose()
    {
        // Puts a headless backend back, so later tests do not draw into this one's.
        Rendering.Graphics.Use(new Rendering.HeadlessRenderBackend());
        Directory.Delete(_dir, recursive: true);
    }

    static string Shipped(string file) => Path.Combine(Platform.AppFolders.PackageRoot, "Scenes", file);

    [Fact]
    public void TheSandboxCharacterLoadsWithEveryFrameOnTheSheet()
    {
        var package = new Assets.AssetPackage(Platform.AppFolders.PackageRoot);
        var sheet = CharacterSheet.Load(package, package.AddressOfPath("Scenes/SandboxHero.json")!);
        Assert.NotNull(sheet);
        // A placeholder would still count as a texture, so a non-null sheet alone does not prove
        // that the image was read.
        Assert.False(sheet.Texture.IsPlaceholder);
        foreach (var skin in sheet.Data.SkinNames)
            foreach (var anim in sheet.Data.FindSkin(skin)!.AnimationNames)
                Assert.All(sheet.Data.FindSkin(skin)!.Find(anim)!.Frames, f => Assert.NotNull(sheet.Cell(f)));
        var cell = sheet.Cell(5)!;
        // Column 1 of row 1 with cells of 48 pixels. The width of 1.5 units checked next means 32
        // pixels per unit.
        Assert.Equal(new Rendering.PixelRect(48, 48, 48, 48), cell.rect);
        Assert.Equal(1.5f, cell.localBounds.width);
    }

    [Theory]
    [InlineData("missing.png", "not in the package")]
    [InlineData(null, "character")]
    public void BrokenCharactersLogAndGiveNull(string? sheet, string mentions)
    {
        // A null sheet writes text that is not JSON; otherwise the JSON is valid but names an
        // image that is absent.
        File.WriteAllText(Path.Combine(_dir, "Chars", "hero.json"), sheet == null ? "{]" :
            "{\"sheet\":\"" + sheet + "\",\"cell\":[48,48],\"columns\":4,\"skins\":{\"a\":{\"i\":{\"frames\":[0]}}}}");
        // A real hero.png lies beside the JSON in both cases, so the failure comes from the JSON's
        // contents and not from an empty folder.
        File.Copy(Shipped("SandboxHero.png"), Path.Combine(_dir, "Chars", "hero.png"));
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var package = new Assets.AssetPackage(_dir);
            Assert.Null(CharacterSheet.Load(package, "Chars/hero.json"));
            Assert.True(log.Contains(mentions));
        }
        finally { Log.RemoveSink(log); }
    }
}

public class WorldCharacterAnimatorTests : EngineTest
{
    /// <summary>
    /// The body runs after the EngineTest constructor, so this backend replaces whatever that one
    /// set up.
    /// </summary>
    public WorldCharacterAnimatorTests() => Rendering.Graphics.Use(new WorldTestBackend());

    [Fact]
    public void AnimatorShowsTheFrameOfTheGameTimeOnItsSpriteRenderer()
    {
        var package = new Assets.AssetPackage(Platform.AppFolders.PackageRoot);
        var sheet = CharacterSheet.Load(package, package.AddressOfPath("Scenes/SandboxHero.json")!)!;
        var obj = new SceneObject("hero");
        var sr = obj.AddComponent<Rendering.SpriteRenderer>();
        var anim = obj.AddComponent<CharacterAnimator>();
        anim.SetSheet(sheet);
        Host.FrameSeconds = 0.05;

        Assert.True(anim.Play("move"));          // 8 fps: a frame every 0.125 s
        // Play shows the first cell at once, without waiting for a frame step.
        Assert.Same(sheet.Cell(4), sr.sprite);
        // 0.15 s at 8 fps is 1.2 frames, so index 1, cell 5.
        Host.Step(3);                             // 0.15 s
        Assert.Same(sheet.Cell(5), sr.sprite);
        anim.Restart();
        Assert.Same(sheet.Cell(4), sr.sprite);

        Time.timeScale = 0f;                      // paused game time holds the pose
        Host.Step(10);
        Assert.Same(sheet.Cell(4), sr.sprite);
        // Time scale is static state, so normal speed has to return before the later steps.
        Time.timeScale = 1f;

        Assert.True(anim.SetSkin("red"));
        Assert.False(anim.Play("move"));          // the red skin runs with "paobu2"
        Assert.True(anim.Play("paobu2", loop: false));
        anim.trackTime = 999f;                    // held at the end pose
        // Setting trackTime updates the sprite immediately too; the steps after it only confirm
        // that the pose is held.
        Assert.Same(sheet.Cell(15), sr.sprite);
        Host.Step(5);
        Assert.Same(sheet.Cell(15), sr.sprite);
    }

    [Fact]
    public void AnimatorInAUiTreeShowsItsFramesOnTheImage()
    {
        var package = new Assets.AssetPackage(Platform.AppFolders.PackageRoot);
        var sheet = CharacterSheet.Load(package, package.AddressOfPath("Scenes/SandboxHero.json")!)!;
        // The object is made with a rect and has an Image but no SpriteRenderer, so the animator
        // has to find the Image as its target.
        var obj = new SceneObject("fx", rect: true);
        var image = obj.AddComponent<UI.Image>();
        var anim = obj.AddComponent<CharacterAnimator>();
        anim.SetSheet(sheet);
        Host.FrameSeconds = 0.05;

        Assert.Same(sheet.Cell(0), image.sprite);  // nothing plays: the first cell
        Assert.True(anim.Play("move", loop: false));
        Host.Step(3);
        Assert.Same(sheet.Cell(5), image.sprite);
    }
}
