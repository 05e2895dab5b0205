using Haul.Engine.Rendering;

namespace Haul.Engine.UI;

/// <summary>
/// Something a canvas draws: a colour, whether it catches pointer rays, and a mesh built by
/// <see cref="OnPopulateMesh"/> whenever it is marked dirty or its rect changes. Mesh modifiers on
/// the same object (<see cref="IMeshModifier"/>) rewrite the mesh after it is built.
/// </summary>
public abstract class Graphic : Behaviour
{
    [SerializeField] Color _color = Color.white;

    /// <summary>Pointer rays stop at this graphic (when it is shown and inside every mask).</summary>
    public bool raycastTarget = true;

    readonly MeshBuilder _mesh = new();
    readonly List<IMeshModifier> _modifiers = new();
    Vertex[] _vertices = Array.Empty<Vertex>();
    ushort[] _indices = Array.Empty<ushort>();
    int _vertexCount, _indexCount;
    bool _dirty = true;
    Rect _builtRect;
    Color _builtTint = Color.white;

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
    public Color tint { get; set; } = Color.white;

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>The texture the mesh samples; null draws flat colour.</summary>
    public virtual Texture? mainTexture => null;

    /// <summary>Asks for the mesh to be built again before the next draw.</summary>
    public void SetVerticesDirty()
    {
        _dirty = true;
        OnVerticesDirty();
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
        var t = tint;
        t.a *= alpha;
        if (_vertexCount < 0 || t != _builtTint) Convert(mesh, t);
        if (_indexCount == 0) return;
        renderer.Transform = UIUtility.WorldMatrix(transform);
        renderer.DrawMesh(mainTexture, _vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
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
        for (int i = 0; i < m; i++) _indices[i] = (ushort)mesh.Indices[i];
        _indexCount = m;
    }

    protected override void OnEnable() => SetVerticesDirty();
}
