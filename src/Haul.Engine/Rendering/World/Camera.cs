using System.Numerics;

namespace Haul.Engine.Rendering;

/// <summary>What a camera does to its viewport before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill the viewport with <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
    /// <summary>Draw over what is there (an overlay camera).</summary>
    Nothing,
}

/// <summary>
/// An orthographic 2D camera. It looks along its object's position, draws the sprite renderers whose layer is in
/// <see cref="cullingMask"/> into its viewport <see cref="rect"/> of the screen or of <see cref="targetTexture"/>,
/// lowest <see cref="depth"/> first. Screen space is the target in its units (canvas units for the screen),
/// origin at the bottom-left, y up; viewport space is [0, 1] over <see cref="rect"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    static readonly List<Camera> Enabled = new();

    static Camera() => Statics.OnReset(Enabled.Clear);

    /// <summary>Half the view's height in world units.</summary>
    public float orthographicSize = 5f;

    /// <summary>Normalised viewport rectangle in the target.</summary>
    public Rect rect = new(0, 0, 1, 1);

    public int cullingMask = -1;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;

    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? targetTexture;

    [SerializeField] float _aspect;

    internal long EnableOrder;
    static long _enableCounter;

    /// <summary>The first enabled camera drawing to the screen, lowest depth first.</summary>
    public static Camera? main
    {
        get
        {
            Camera? best = null;
            foreach (var c in Enabled)
                if (c.targetTexture == null && (best == null || c.depth < best.depth)) best = c;
            return best;
        }
    }

    /// <summary>Enabled cameras, in enable order.</summary>
    public static IReadOnlyList<Camera> allCameras => Enabled;

    /// <summary>Width over height of the view: from the viewport's pixels unless set.</summary>
    public float aspect
    {
        get => Projection.aspect;
        set => _aspect = value;
    }

    /// <summary>Goes back to the aspect of the viewport's pixels.</summary>
    public void ResetAspect() => _aspect = 0f;

    public Rect pixelRect => Projection.pixelRect;
    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>The projection as it stands now.</summary>
    public OrthographicProjection Projection
    {
        get
        {
            var size = TargetSize;
            return new OrthographicProjection(transform.position, orthographicSize, rect, (int)size.x, (int)size.y) { aspectOverride = _aspect };
        }
    }

    Vector2 TargetSize => targetTexture is { } t ? new Vector2(t.Width, t.Height) : Graphics.ScreenSize;

    public Vector3 WorldToScreenPoint(Vector3 p) => Z(Projection.WorldToScreenPoint(p), p.z - transform.position.z);
    public Vector3 ScreenToWorldPoint(Vector3 p) => Z(Projection.ScreenToWorldPoint(p), transform.position.z + p.z);
    public Vector3 WorldToViewportPoint(Vector3 p) => Z(Projection.WorldToViewportPoint(p), p.z - transform.position.z);
    public Vector3 ViewportToWorldPoint(Vector3 p) => Z(Projection.ViewportToWorldPoint(p), transform.position.z + p.z);
    public Vector3 ViewportToScreenPoint(Vector3 p) => Z(Projection.ViewportToScreenPoint(p), p.z);
    public Vector3 ScreenToViewportPoint(Vector3 p) => Z(Projection.ScreenToViewportPoint(p), p.z);

    static Vector3 Z(Vector2 v, float z) => new(v.x, v.y, z);

    protected override void OnEnable()
    {
        EnableOrder = ++_enableCounter;
        if (!Enabled.Contains(this)) Enabled.Add(this);
        WorldDraw.EnsureHooked();
    }

    protected override void OnDisable() => Enabled.Remove(this);

    /// <summary>Fills <paramref name="into"/> with the enabled cameras in drawing order.</summary>
    internal static void DrawOrder(List<Camera> into)
    {
        into.Clear();
        into.AddRange(Enabled);
        into.Sort(ByDepth);
    }

    // A cached delegate: sorting through an IComparer allocates one per call.
    static readonly Comparison<Camera> ByDepth = static (a, b) =>
        a.depth != b.depth ? a.depth.CompareTo(b.depth) : a.EnableOrder.CompareTo(b.EnableOrder);

    /// <summary>World → target units for the renderer (y up).</summary>
    internal Matrix3x2 WorldToTarget() => Projection.WorldToTarget();
}
