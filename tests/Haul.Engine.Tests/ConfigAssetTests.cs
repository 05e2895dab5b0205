/*
 * Checks that JsonUtility maps an object's fields to JSON as System.Text.Json does once properties
 * are left out, and that ConfigAssets loads, caches and lists configuration records. The sample
 * classes supply the cases: members that must be written beside members that must not, and fields
 * of many value kinds. The asset tests write small files into a package under the host's data
 * directory and load them by package path, directly or through a template attribute. Host and
 * Errors are inherited from UITest.
 */
using System.Text.Json;
using Haul.Engine.Assets;
using Haul.Engine.Templates;

namespace Haul.Engine.Tests;

/// <summary>A configuration record as kits and games declare them.</summary>
public class SampleConfig : IConfigAsset
{
    public int level = 3;
    public string? title;
    public List<SampleEntry> entries = new();
    /// <summary>
    /// This field, the readonly one and the properties below must all be absent from the JSON; the
    /// exact text expected in the first test depends on it.
    /// </summary>
    [NonSerialized] public bool runtimeOnly;
    public readonly int fixedValue = 1;
    public int Computed => level * 2;
    public string name { get; set; } = "";
    public bool dontSave { get; set; }
    /// <summary>
    /// Counts OnLoaded calls, so a test can tell one load from two. Being a public field it is
    /// serialized as well, hence "loadedCalls":0 in the expected text.
    /// </summary>
    public int loadedCalls;

    void IConfigAsset.OnLoaded() => loadedCalls++;
}

public class SampleEntry
{
    public long id;
    /// <summary>
    /// The default is true so that an entry read from text without "on" shows whether its
    /// initializer ran.
    /// </summary>
    public bool on = true;
}

/// <summary>
/// The jump to 7 makes a member's value differ from its position, so writing the wrong one would
/// show.
/// </summary>
public enum SampleKind { Off, On, Both = 7 }

/// <summary>A record with a field of every kind configuration records use.</summary>
public class SampleKinds
{
    public int count = 1;
    public long? big;
    public float ratio = 0.25f;
    /// <summary>
    /// A third has no short decimal form, so this tests that enough digits are written to match the
    /// serializer and survive a second pass.
    /// </summary>
    public double precise = 1.0 / 3;
    public decimal money = 12.5m;
    public byte small = 200;
    public SampleKind kind = SampleKind.On;
    public SampleKind? maybe;
    /// <summary>
    /// Mixes non-Latin text with markup characters and quotes, because escaping is where two JSON
    /// writers easily differ.
    /// </summary>
    public string? text = "中文 <b>&\"'";
    public char letter = 'x';
    public bool flag = true;
    public int[] numbers = [1, 2];
    public List<SampleEntry>? entries = [new SampleEntry { id = 5 }];
    public Dictionary<string, int> byName = new() { ["a"] = 1 };
    public SampleEntry nested = new() { id = 2, on = false };
    public SampleEntry? none;
    public DateTime when = new(2026, 12, 27, 8, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Declared as object, so what is written depends on the value held: a number here, a string in
    /// the second record of the test.
    /// </summary>
    public object? anything = 3;
}

/// <summary>A scene component that references a configuration asset.</summary>
public sealed class SampleConfigReference : Behaviour
{
    public SampleConfig? configuration;
}

public sealed class ConfigAssetTests : UITest
{
    [Fact]
    public void Json_copies_serialized_fields_only_and_keeps_what_the_text_does_not_name()
    {
        var source = new SampleConfig { level = 7, title = "标题", runtimeOnly = true, entries = { new SampleEntry { id = 9, on = false } } };

        var json = JsonUtility.ToJson(source);
        Assert.Equal("""{"level":7,"title":"标题","entries":[{"id":9,"on":false}],"loadedCalls":0}""", json);

        var target = new SampleConfig { title = "kept", runtimeOnly = true };
        // "Level" differs in case and must not reach level, which ends at 5 and not 99. title is
        // not named and stays "kept"; runtimeOnly is named but not serialized, so it stays true.
        JsonUtility.FromJsonOverwrite("""{"level": 5, "Level": 99, "unknown": 1, "runtimeOnly": false, "entries": [{"id": 4}]}""", target);
        Assert.Equal((5, "kept", true), (target.level, target.title, target.runtimeOnly));
        Assert.True(Assert.Single(target.entries).on);

        Assert.Equal(7, JsonUtility.FromJson<SampleConfig>(json).level);
        // A root that is not an object is an ArgumentException, while a value of the wrong kind
        // inside an object is a JsonException.
        Assert.Throws<ArgumentException>(() => JsonUtility.FromJsonOverwrite("[1]", target));
        Assert.Throws<JsonException>(() => JsonUtility.FromJsonOverwrite("""{"level": "high"}""", target));
    }

    // What the serializer itself makes of the same rules: the field walk must agree with it.
    static readonly JsonSerializerOptions Serializer = new()
    {
        IncludeFields = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.Create(System.Text.Unicode.UnicodeRanges.All),
        TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver
        {
            Modifiers = { info => { if (info.Kind == System.Text.Json.Serialization.Metadata.JsonTypeInfoKind.Object) for (int i = info.Properties.Count - 1; i >= 0; i--) if (info.Properties[i].AttributeProvider is not System.Reflection.FieldInfo) info.Properties.RemoveAt(i); } },
        },
    };

    /// <summary>
    /// The reference options include fields and remove each member not backed by a FieldInfo. That
    /// removal runs from the last index down so that RemoveAt does not shift entries still to be
    /// visited.
    /// </summary>
    [Fact]
    public void Json_of_every_field_kind_is_the_serializers_and_reads_back()
    {
        // Edge values: a long beyond int range, an enum number with no member, a control character
        // that must be escaped, an empty array and a null list. The byName initializer adds to the
        // default dictionary, so it holds both "a" and "b".
        var source = new SampleKinds
        {
            count = -4, big = 1L << 40, ratio = 1.5f, kind = (SampleKind)9, maybe = SampleKind.Both, text = "ok\n\u0001",
            numbers = [], entries = null, byName = { ["b"] = -2 }, anything = "x",
        };
        foreach (var record in new[] { new SampleKinds(), source })
        {
            var json = JsonUtility.ToJson(record);
            Assert.Equal(JsonSerializer.Serialize(record, Serializer), json);
            var back = JsonUtility.FromJson<SampleKinds>(json);
            // The records have no value equality, so the round trip is compared as text.
            Assert.Equal(json, JsonUtility.ToJson(back));
        }
    }

    /// <summary>
    /// Each row breaks one rule: 300 exceeds a byte, enums are read as numbers and not names, null
    /// cannot fill an int or long, and a char takes a single character.
    /// </summary>
    public static TheoryData<string> WrongValues => new()
    {
        """{"count": 1.5}""", """{"count": "3"}""", """{"small": 300}""", """{"kind": "On"}""", """{"flag": 1}""",
        """{"text": 5}""", """{"numbers": {}}""", """{"numbers": [null]}""", """{"nested": 3}""", """{"nested": {"id": null}}""",
        """{"byName": [1]}""", """{"letter": "xy"}""",
    };

    [Theory]
    [MemberData(nameof(WrongValues))]
    public void A_value_that_does_not_fit_its_field_is_a_json_error_as_in_the_serializer(string json)
    {
        // Running the serializer first proves that the row really is an error by the reference
        // rules before JsonUtility is held to it.
        Assert.ThrowsAny<JsonException>(() => JsonSerializer.Deserialize<SampleKinds>(json, Serializer));
        Assert.ThrowsAny<JsonException>(() => JsonUtility.FromJsonOverwrite(json, new SampleKinds()));
    }

    [Fact]
    public void Package_assets_load_once_register_and_are_found_by_type()
    {
        var package = Package(("Config/Sample.asset", """{"level": 8, "title": "from file"}"""), ("Config/Broken.asset", "{ level"));

        var first = ConfigAssets.Load<SampleConfig>("Config/Sample.asset", package);
        var again = ConfigAssets.Load<SampleConfig>("Config/Sample.asset", package);
        Assert.Same(first, again);
        // The name is the file name without folder or extension. One OnLoaded call after two loads
        // shows that the second load returned the kept instance without reading it in again.
        Assert.Equal((8, "from file", "Sample", 1), (first!.level, first.title, first.name, first.loadedCalls));

        var made = new SampleConfig();
        ConfigAssets.Register(made);
        ConfigAssets.Register(made);
        // Registering the same record twice lists it once, and results come in registration order,
        // with the loaded asset first.
        Assert.Equal([first, made], ConfigAssets.FindAll<SampleConfig>());

        Assert.Null(ConfigAssets.Load<SampleConfig>("Config/Missing.asset", package));
        Assert.Null(ConfigAssets.Load<SampleConfig>("Config/Broken.asset", package));
        // The missing file and the malformed one each return null and log one line, which makes
        // two.
        Assert.Equal(2, Host.Logs.Lines.Count(l => l.Message.StartsWith("[ConfigAssets] cannot", StringComparison.Ordinal)));
        Assert.True(ConfigAssets.Unregister(made));
        // Asking by interface also finds the record, and with made unregistered just the loaded
        // one is left.
        Assert.Single(ConfigAssets.FindAll<IConfigAsset>());
    }

    [Fact]
    public void A_scene_component_loads_the_asset_it_references()
    {
        var package = Package(("Config/Sample.asset", """{"level": 2}"""));
        // The template names the component by its class name, so its assembly is registered before
        // the template is instantiated.
        TemplateTypes.Register(typeof(SampleConfigReference).Assembly);

        var root = TemplateInstantiator.Instantiate(TemplateReader.Read(
            """<Node name="Scene"><SampleConfigReference configuration="Config/Sample.asset"/></Node>""", "Scene.xml"), null, package, Errors)!;

        Assert.Empty(Errors);
        var reference = root.GetComponent<SampleConfigReference>()!;
        Assert.Equal(2, reference.configuration!.level);
        // The attribute's path must lead to the same registered instance that FindAll returns, not
        // to a private copy.
        Assert.Same(reference.configuration, Assert.Single(ConfigAssets.FindAll<SampleConfig>()));
    }

    AssetPackage Package(params (string Path, string Text)[] files)
    {
        // Every call in one test writes below the same folder, so a second call would add to the
        // first package's files.
        var root = System.IO.Path.Combine(Host.DataDir, "pkg");
        foreach (var (path, text) in files)
        {
            var full = System.IO.Path.Combine(root, path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }
        return new AssetPackage(root);
    }
}
