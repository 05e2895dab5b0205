namespace Haul.Engine.Rendering;

/// <summary>
/// A named draw effect ("Sprites/Default", "Sprites/Outline", "UI/SimpleIrisWipe", ...). There are no GPU
/// shaders: the name selects a draw routine, and a material's properties are that routine's parameters.
/// </summary>
public sealed class Shader
{
    static readonly Dictionary<string, Shader> Known = new(StringComparer.Ordinal);
    static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    static readonly List<string> IdNames = new();

    static Shader()
    {
        foreach (var name in new[] { Effects.Default, Effects.Outline, Effects.IrisWipe, UI.UIShaders.GridRect, UI.UIShaders.RoundedRect })
            Register(name);
    }

    Shader(string name) => this.name = name;

    public string name { get; }

    /// <summary>Declares an effect name; idempotent.</summary>
    public static Shader Register(string name)
    {
        lock (Known)
        {
            if (!Known.TryGetValue(name, out var s)) Known[name] = s = new Shader(name);
            return s;
        }
    }

    /// <summary>The effect of that name, or null (with a warning) when no such effect exists.</summary>
    public static Shader? Find(string name)
    {
        lock (Known)
            if (Known.TryGetValue(name, out var s)) return s;
        Log.Warning($"[Shader] unknown effect '{name}'");
        return null;
    }

    /// <summary>
    /// A stable number for a property name. Ids live for the whole process (game code keeps them in
    /// static fields), so they are deliberately not part of the test reset.
    /// </summary>
    public static int PropertyToID(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out int id))
            {
                id = IdNames.Count;
                Ids[name] = id;
                IdNames.Add(name);
            }
            return id;
        }
    }

    public override string ToString() => name;
}

/// <summary>An effect plus its typed properties, e.g. <c>material.SetFloat("_Radius", r)</c>.</summary>
public sealed class Material
{
    readonly Dictionary<int, float> _floats = new();
    readonly Dictionary<int, Color> _colors = new();
    readonly Dictionary<int, Vector3> _vectors = new();
    readonly Dictionary<int, Texture?> _textures = new();

    /// <summary>A material of the given effect; null means the default sprite drawing.</summary>
    public Material(Shader? shader)
    {
        this.shader = shader;
        name = shader?.name ?? "Default";
    }

    /// <summary>A copy of another material: same effect and property values.</summary>
    public Material(Material source) : this(source.shader)
    {
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        name = source.name;
        stencil = source.stencil;
    }

    Shader? _shader;
    StencilSettings? _stencil;

    public Shader? shader
    {
        get => _shader;
        set
        {
            if (ReferenceEquals(_shader, value)) return;
            _shader = value;
            Version++;
        }
    }

    public string name { get; set; }

    /// <summary>How drawing with this material uses the stencil marks; null for not at all.</summary>
    public StencilSettings? stencil
    {
        get => _stencil;
        set
        {
            if (_stencil == value) return;
            _stencil = value;
            Version++;
        }
    }

    /// <summary>Grows with every change of the effect, the stencil use or a property (for drawings kept for replay).</summary>
    public int Version { get; private set; }

    /// <summary>The effect's name, or "" for the default drawing.</summary>
    public string EffectName => shader?.name ?? "";

    /// <summary>Multiplies the colour of whatever draws with this material.</summary>
    public Color color
    {
        get => GetColor(ColorId, Color.white);
        set => SetColor(ColorId, value);
    }

    static readonly int ColorId = Shader.PropertyToID("_Color");

    public void SetFloat(string property, float value) => SetFloat(Shader.PropertyToID(property), value);
    public void SetFloat(int id, float value) => Set(_floats, id, value);
    public float GetFloat(string property) => GetFloat(Shader.PropertyToID(property));
    public float GetFloat(int id, float fallback = 0f) => _floats.TryGetValue(id, out var v) ? v : fallback;

    public void SetColor(string property, Color value) => SetColor(Shader.PropertyToID(property), value);
    public void SetColor(int id, Color value) => Set(_colors, id, value);
    public Color GetColor(string property) => GetColor(Shader.PropertyToID(property), Color.white);
    public Color GetColor(int id, Color fallback) => _colors.TryGetValue(id, out var v) ? v : fallback;

    public void SetVector(string property, Vector3 value) => SetVector(Shader.PropertyToID(property), value);
    public void SetVector(int id, Vector3 value) => Set(_vectors, id, value);
    public Vector3 GetVector(string property) => GetVector(Shader.PropertyToID(property), Vector3.zero);
    public Vector3 GetVector(int id, Vector3 fallback) => _vectors.TryGetValue(id, out var v) ? v : fallback;

    public void SetTexture(string property, Texture? value) => Set(_textures, Shader.PropertyToID(property), value);
    public Texture? GetTexture(string property) => _textures.GetValueOrDefault(Shader.PropertyToID(property));

    void Set<T>(Dictionary<int, T> values, int id, T value)
    {
        if (values.TryGetValue(id, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return;
        values[id] = value;
        Version++;
    }

    /// <summary>Whether a value of any type has been set for the property.</summary>
    public bool HasProperty(string property)
    {
        int id = Shader.PropertyToID(property);
        return _floats.ContainsKey(id) || _colors.ContainsKey(id) || _vectors.ContainsKey(id) || _textures.ContainsKey(id);
    }

    public override string ToString() => name;
}
