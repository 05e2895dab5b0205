using Haul.Engine.Rendering;

namespace Haul.Engine.UI;

/// <summary>How an image covers its rect with its sprite.</summary>
public enum ImageType { Simple, Sliced, Filled }

/// <summary>Draws a sprite (or flat colour): stretched, 9-sliced by the sprite's borders, or partly filled.</summary>
public class Image : Graphic, ILayoutElement
{
    [SerializeField] Sprite? _sprite;
    [SerializeField] ImageType _imageType;
    [SerializeField] bool _preserveAspect;
    [SerializeField] bool _fillCenter = true;
    [SerializeField] FillMethod _fillMethod = FillMethod.Radial360;
    [SerializeField] FillOrigin _fillOrigin = FillOrigin.Top;
    [SerializeField] float _fillAmount = 1;
    [SerializeField] bool _fillClockwise = true;

    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetVerticesDirty(); SetLayoutDirty(); } }
    public ImageType type { get => _imageType; set { _imageType = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { _preserveAspect = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { _fillCenter = value; SetVerticesDirty(); } }
    public FillMethod fillMethod { get => _fillMethod; set { _fillMethod = value; SetVerticesDirty(); } }
    public FillOrigin fillOrigin { get => _fillOrigin; set { _fillOrigin = value; SetVerticesDirty(); } }
    public bool fillClockwise { get => _fillClockwise; set { _fillClockwise = value; SetVerticesDirty(); } }

    /// <summary>Shown part of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            value = Mathf.Clamp01(value);
            if (_fillAmount == value) return;
            _fillAmount = value;
            SetVerticesDirty();
        }
    }

    public override Texture? mainTexture => _sprite?.texture;

    public float preferredWidth => _sprite?.pixelSize.x ?? 0;
    public float preferredHeight => _sprite?.pixelSize.y ?? 0;

    /// <summary>Sizes the rect to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (_sprite == null) return;
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, _sprite.pixelSize.x);
        rectTransform.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, _sprite.pixelSize.y);
        SetVerticesDirty();
    }

    SpriteFrame Frame()
    {
        if (_sprite == null) return SpriteFrame.Whole(1, 1);
        var uv = _sprite.uv;
        var b = _sprite.border;
        return new SpriteFrame(_sprite.rect.Width, _sprite.rect.Height, uv.xMin, uv.yMin, uv.xMax, uv.yMax, b.Left, b.Bottom, b.Right, b.Top);
    }

    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var rect = rectTransform.rect;
        var f = Frame();
        switch (_imageType)
        {
            case ImageType.Sliced when _sprite != null:
                ImageMesh.Sliced(mesh, rect, f, color, _fillCenter);
                break;
            case ImageType.Filled:
                ImageMesh.Filled(mesh, rect, f, color, _fillMethod, _fillOrigin, _fillAmount, _fillClockwise, _preserveAspect && _sprite != null);
                break;
            default:
                ImageMesh.Simple(mesh, rect, f, color, _preserveAspect && _sprite != null);
                break;
        }
    }
}

/// <summary>Draws a whole texture (or the part <see cref="uvRect"/> of it, normalised, (0,0) top-left).</summary>
public sealed class RawImage : Graphic
{
    [SerializeField] Texture? _texture;
    [SerializeField] Rect _uvRect = new(0, 0, 1, 1);

    public Texture? texture { get => _texture; set { _texture = value; SetVerticesDirty(); } }
    public Rect uvRect { get => _uvRect; set { _uvRect = value; SetVerticesDirty(); } }

    public override Texture? mainTexture => _texture;

    /// <summary>A <see cref="Graphic.material"/> with a rectangle effect (e.g. "UI/SimpleIrisWipe") draws that instead of the texture.</summary>
    /// <summary>A rectangle effect follows its material's properties every frame; a UI draw routine or plain drawing is recorded.</summary>
    protected internal override bool DrawsLive => materialForRendering.shader is { } shader && UIShaders.Find(shader) == null;

    public override void Draw(Renderer renderer, float alpha)
    {
        var m = materialForRendering;
        if (m.shader != null)
        {
            var t = color * tint;
            t.a *= alpha;
            renderer.Transform = UIUtility.WorldMatrix(transform);
            if (Effects.DrawRect(renderer, m, rectTransform.rect, t)) return;
        }
        base.Draw(renderer, alpha);
    }

    /// <summary>A uvRect running past [0, 1] repeats the texture: the rect is cut at the repeat seams.</summary>
    protected override void OnPopulateMesh(MeshBuilder mesh)
    {
        var r = rectTransform.rect;
        // Tiling works with v growing upwards like the rect; the texture's v grows downwards.
        Span<(Rect part, Rect uv)> pieces = stackalloc (Rect, Rect)[UvTiling.MaxPieces];
        int n = UvTiling.Split(r, new Rect(_uvRect.x, -_uvRect.yMax, _uvRect.width, _uvRect.height), pieces);
        for (int i = 0; i < n; i++)
        {
            var (part, uv) = pieces[i];
            mesh.AddRect(part.xMin, part.yMin, part.xMax, part.yMax, uv.xMin, 1f - uv.yMax, uv.xMax, 1f - uv.yMin, color);
        }
    }
}
