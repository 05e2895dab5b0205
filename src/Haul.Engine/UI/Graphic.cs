using System.Numerics;
using Haul.Engine.Rendering;

namespace Haul.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, whether it catches pointer rays, and a mesh built by
/// <see cref="OnPopulateMesh"/> whenever it is marked dirty or its rect changes. Mesh modifiers on
/// the same object (<see cref="IMeshModifier"/>) rewrite the mesh after it is built. It draws with a
/// <see cref="material"/>: one whose effect has a routine in <see cref="UIShaders"/> draws the mesh that routine makes,
/// one with <see cref="Material.stencil"/> set marks the stencil or draws only where a mark is absent. Material
/// modifiers on the same object (<see cref="IMaterialModifier"/>) choose the material drawn with.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] Color _color = Color.white;
    [SerializeField] bool _raycastTarget = true;
    [SerializeField] Material? _material;
    Color _tint = Color.white;

    /// <summary>Pointer rays stop at this graphic (when it is shown and inside every mask).</summary>
    public bool raycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (_raycastTarget == value) return;
            _raycastTarget = value;
            MarkChanged();
        }
    }

    readonly MeshBuilder _mesh = new();
    readonly List<IMeshModifier> _modifiers = new();
    Vertex[] _vertices = Array.Empty<Vertex>();
    ushort[] _indices = Array.Empty<ushort>();
    int _vertexCount, _indexCount;
    bool _dirty = true;
    Rect _builtRect;
    Color _builtTint = Color.white;
    int _meshVersion;

    readonly List<IMaterialModifier> _materialModifiers = new();
    Material? _renderMaterial;
    bool _materialDirty = true;

    // the mesh a material's routine made, and what it was made from
    MeshBuilder? _shaded;
    UIShaders.Routine? _shadedBy;
    int _shadedVersion;
    Matrix3x2 _shadedAt;

    public Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Multiplies the drawn colour without rebuilding the mesh (selection tints).</summary>
    public Color tint
    {
        get => _tint;
        set
        {
            if (_tint == value) return;
            _tint = value;
            MarkChanged();
        }
    }

    static readonly Dictionary<Type, bool> OwnDrawTypes = new();
    readonly bool _ownDraw;

    protected Graphic() => _ownDraw = OverridesDraw(GetType());

    static bool OverridesDraw(Type type)
    {
        lock (OwnDrawTypes)
        {
            if (!OwnDrawTypes.TryGetValue(type, out bool own))
            {
                var declaring = type.GetMethod(nameof(Draw), [typeof(Renderer), typeof(float)])!.DeclaringType;
                OwnDrawTypes[type] = own = declaring != typeof(Graphic) && declaring != typeof(Label) && declaring != typeof(RawImage);
            }
            return own;
        }
    }

    /// <summary>
    /// True when this graphic draws by rules of its own each frame (a subclass that overrides <see cref="Draw"/>),
    /// so its canvas draws every frame instead of replaying. Graphics that only build meshes stay replayable:
    /// they call <see cref="SetVerticesDirty"/> when they change.
    /// </summary>
    protected internal virtual bool DrawsLive => _ownDraw;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The rect meshes are built in (canvas units are screen pixels at the reference size).</summary>
    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>The material drawn with when none is assigned.</summary>
    public virtual Material defaultMaterial => Canvas.GetDefaultCanvasMaterial();

    /// <summary>The assigned material, or <see cref="defaultMaterial"/> (also after assigning null).</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Material material
    {
        get => _material ?? defaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The material after the material modifiers on this object (in component order); worked out again after <see cref="SetMaterialDirty"/>.</summary>
    public Material materialForRendering
    {
        get
        {
            if (!_materialDirty && _renderMaterial != null) return _renderMaterial;
            _materialDirty = false;
            var m = material;
            _materialModifiers.Clear();
            sceneObject.GetComponents(_materialModifiers);
            foreach (var mod in _materialModifiers)
                if (mod is not Behaviour b || b.enabled) m = mod.GetModifiedMaterial(m) ?? m;
            return _renderMaterial = m;
        }
    }

    /// <summary>Asks the material modifiers again before the next draw (and has the canvas draw it again).</summary>
    public void SetMaterialDirty()
    {
        _materialDirty = true;
        MarkChanged();
    }

    /// <summary>The texture the mesh samples; null draws flat colour.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public void SetVerticesDirty()
    {
        _dirty = true;
        MarkChanged();
        OnVerticesDirty();
    }

    /// <summary>Tells the layout pass this graphic's preferred size may have changed (text, sprite).</summary>
    protected void SetLayoutDirty()
    {
        if (_owner != null) transform.MarkLayoutPending();
    }

    /// <summary>Called when the graphic was marked dirty (graphics that draw without a mesh rebuild here).</summary>
    protected virtual void OnVerticesDirty() { }

    /// <summary>Builds the mesh in local space; the default is one quad over the rect in <see cref="color"/>.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = rectTransform.rect;
        mesh.AddRect(r.xMin, r.yMin, r.xMax, r.yMax, 0, 0, 1, 1, color);
    }

    /// <summary>The current mesh, rebuilt first when needed.</summary>
    public MeshBuilder GetMesh()
    {
        var rect = rectTransform.rect;
        if (_dirty || rect != _builtRect)
        {
            _dirty = false;
            _builtRect = rect;
            UIStats.meshBuilds++;
            _meshVersion++;
            _mesh.Clear();
            OnPopulateMesh(_mesh);
            _modifiers.Clear();
            sceneObject.GetComponents(_modifiers);
            foreach (var m in _modifiers)
                if (m is not Behaviour b || b.enabled) m.ModifyMesh(_mesh);
            _vertexCount = -1; // vertices are converted on draw
        }
        return _mesh;
    }

    /// <summary>True when the screen point falls on this graphic.</summary>
    public virtual bool Raycast(Vector2 screenPoint) => UIUtility.RectangleContainsScreenPoint(rectTransform, screenPoint);

    /// <summary>Draws with the world map of the transform; <paramref name="alpha"/> is the canvas groups' product.</summary>
    public virtual void Draw(Renderer renderer, float alpha)
    {
        var mesh = GetMesh();
        var mat = materialForRendering;
        renderer.Watch(mat); // a recording of this draw is stale once the material's effect or stencil use changes
        var world = UIUtility.WorldMatrix(transform);
        var routine = UIShaders.Find(mat.shader);
        if (routine != null) mesh = Shade(routine, mesh, world * Matrix3x2.CreateScale(renderer.PixelsPerUnit));
        else if (_shadedBy != null)
        {
            _shadedBy = null;
            _vertexCount = -1;
        }
        var t = tint;
        t.a *= alpha;
        if (_vertexCount < 0 || t != _builtTint) Convert(mesh, t);
        if (_indexCount == 0) return;
        renderer.Transform = world;
        var texture = routine != null ? null : mainTexture;
        if (mat.stencil is not { } s)
        {
            Submit(renderer, texture);
            return;
        }
        if (s.ColorMask != ColorWriteMask.None && !(s.Operation == StencilOp.Keep && s.Compare == CompareFunction.NotEqual))
            Submit(renderer, texture);
        if (s.Operation == StencilOp.Replace) Submit(renderer, texture, MarkMode.Write, s.Id);
        else if (s.Compare == CompareFunction.NotEqual && s.ColorMask != ColorWriteMask.None) Submit(renderer, texture, MarkMode.SkipMarked, s.Id);
    }

    void Submit(Renderer renderer, Texture? texture, MarkMode marking = MarkMode.None, int id = 0)
    {
        var was = renderer.Marking;
        int wasId = renderer.MarkId;
        renderer.Marking = marking;
        renderer.MarkId = id;
        renderer.DrawMeshUnchecked(texture, _vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
        renderer.Marking = was;
        renderer.MarkId = wasId;
    }

    /// <summary>The routine's mesh, made again when the graphic's mesh or its device placement changed.</summary>
    MeshBuilder Shade(UIShaders.Routine routine, MeshBuilder source, in Matrix3x2 toPixels)
    {
        _shaded ??= new MeshBuilder();
        if (_shadedBy != routine || _shadedVersion != _meshVersion || _shadedAt != toPixels)
        {
            _shadedBy = routine;
            _shadedVersion = _meshVersion;
            _shadedAt = toPixels;
            _shaded.Clear();
            routine(source, _shaded, toPixels);
            _vertexCount = -1;
        }
        return _shaded;
    }

    void Convert(MeshBuilder mesh, Color t)
    {
        _builtTint = t;
        int n = mesh.Vertices.Count;
        if (_vertices.Length < n) _vertices = new Vertex[Math.Max(n, _vertices.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i];
            _vertices[i] = new Vertex(v.position, v.uv, v.color * t);
        }
        _vertexCount = n;
        int m = n > ushort.MaxValue ? 0 : mesh.Indices.Count;
        if (_indices.Length < m) _indices = new ushort[Math.Max(m, _indices.Length * 2)];
        for (int i = 0; i < m; i++)
        {
            int index = mesh.Indices[i];
            if ((uint)index >= (uint)n)
            {
                Log.Error($"[UI] {name}: mesh index {index} out of range ({n} vertices); not drawn");
                m = 0;
                break;
            }
            _indices[i] = (ushort)index;
        }
        _indexCount = m;
    }

    protected override void OnEnable()
    {
        SetVerticesDirty();
        SetMaterialDirty();
        if (this is ILayoutElement) SetLayoutDirty();
    }

    protected override void OnDisable()
    {
        if (this is ILayoutElement) SetLayoutDirty();
    }
}
