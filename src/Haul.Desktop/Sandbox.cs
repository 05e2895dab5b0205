using Haul.Engine;
using Haul.Engine.Animation;
using Haul.Engine.Input;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;
using Haul.Engine.UI;

namespace Haul.Desktop;

/// <summary>
/// The world sandbox ("--scene Sandbox"): a small walled map from Scenes/Sandbox.xml with a player walked by the
/// arrow keys or by holding the mouse button, trigger boxes that tint while touched, a follow camera kept inside
/// the map and a minimap camera drawn into a render texture shown in a corner.
/// </summary>
public static class Sandbox
{
    public const string SceneName = "Sandbox";

    public static void Start(FrameLoop loop)
    {
        TemplateTypes.Register(typeof(Sandbox).Assembly);
        TemplateSceneFactory.Load(SceneName);
    }
}

/// <summary>Walks its object with the arrow keys, or towards the pointer while the left button is held.</summary>
public sealed class SandboxPlayer : Behaviour
{
    public float speed = 6f;

    /// <summary>The camera that turns the pointer into a world point.</summary>
    public Camera? view;

    CharacterAnimator? _anim;
    bool _moving = true;

    protected override void Awake() => _anim = GetComponentInChildren<CharacterAnimator>();

    protected override void FixedUpdate()
    {
        var dir = Vector2.zero;
        if (Input.GetKey(KeyCode.LeftArrow)) dir.x -= 1;
        if (Input.GetKey(KeyCode.RightArrow)) dir.x += 1;
        if (Input.GetKey(KeyCode.DownArrow)) dir.y -= 1;
        if (Input.GetKey(KeyCode.UpArrow)) dir.y += 1;
        if (dir == Vector2.zero && Input.GetMouseButton(0) && view != null)
        {
            Vector2 target = view.ScreenToWorldPoint(Input.mousePosition);
            var d = target - (Vector2)transform.position;
            if (d.magnitude > 0.2f) dir = d;
        }
        dir = dir.normalized;

        bool moving = dir != Vector2.zero;
        if (moving != _moving)
        {
            _moving = moving;
            _anim?.Play(moving ? "move" : "daiji");
        }
        if (!moving) return;
        transform.position += (Vector3)(dir * speed * Time.deltaTime);
        if (dir.x != 0) transform.localScale = new Vector3(dir.x < 0 ? -1 : 1, 1, 1);
    }
}

/// <summary>Tints its sprite and outlines it while anything touches its trigger.</summary>
public sealed class SandboxTint : Behaviour
{
    public Color touched = new(1f, 0.75f, 0.2f, 1f);

    static Material? _outline;

    static SandboxTint() => Statics.OnReset(() => _outline = null);

    SpriteRenderer? _sr;
    Color _normal;
    int _contacts;

    protected override void Awake()
    {
        _sr = GetComponent<SpriteRenderer>();
        _normal = _sr?.color ?? Color.white;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (++_contacts != 1 || _sr == null) return;
        _sr.color = touched;
        _sr.material = _outline ??= new Material(Shader.Find(Effects.Outline));
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (--_contacts != 0 || _sr == null) return;
        _sr.color = _normal;
        _sr.material = null;
    }
}

/// <summary>Follows a target smoothly each physics step, keeping the view inside the map rectangle.</summary>
public sealed class SandboxFollow : Behaviour
{
    public Transform? target;
    public float trackSpeed = 5f;
    public Vector2 mapSize = new(24, 40);

    Camera? _cam;

    protected override void Awake() => _cam = GetComponent<Camera>();

    protected override void Start()
    {
        if (target == null) return;
        var p = target.position;
        transform.position = Clamp(new Vector3(p.x, p.y, transform.position.z));
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;
        float k = Mathf.Clamp01(trackSpeed * Time.deltaTime);
        var p = transform.position;
        var t = target.position;
        transform.position = Clamp(new Vector3(p.x + (t.x - p.x) * k, p.y + (t.y - p.y) * k, p.z));
    }

    Vector3 Clamp(Vector3 p)
    {
        if (_cam == null) return p;
        float h = _cam.orthographicSize, w = h * _cam.aspect;
        return new Vector3(Mathf.Clamp(p.x, w, MathF.Max(w, mapSize.x - w)), Mathf.Clamp(p.y, h, MathF.Max(h, mapSize.y - h)), p.z);
    }
}

/// <summary>Gives the map camera a render texture and shows it on a raw image.</summary>
public sealed class SandboxMiniMap : Behaviour
{
    public Camera? mapCamera;
    public RawImage? image;
    public int size = 512;

    RenderTexture? _texture;

    protected override void Awake()
    {
        _texture = RenderTexture.Create(size, size, "sandbox minimap");
        if (mapCamera != null) mapCamera.targetTexture = _texture;
        if (image != null) image.texture = _texture;
    }

    protected override void OnDestroy() => _texture?.Destroy();
}

/// <summary>Gives its sprite renderer a plain 1 × 1 unit square (or disc), so the node's scale is the block's size.</summary>
public sealed class SandboxBlock : Behaviour
{
    public bool round;

    static Sprite? _square, _disc;

    static SandboxBlock() => Statics.OnReset(() => _square = _disc = null);

    protected override void Awake()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null && sr.sprite == null) sr.sprite = round ? _disc ??= Make(true) : _square ??= Make(false);
    }

    static Sprite Make(bool disc)
    {
        const int n = 64;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = y + 0.5f - n / 2f;
                float a = disc ? Mathf.Clamp01(n / 2f - MathF.Sqrt(dx * dx + dy * dy)) : 1f;
                int i = (y * n + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255);
            }
        return Sprite.Create(Texture.FromPixels(n, n, px, disc ? "sandbox/disc" : "sandbox/square"), pixelsPerUnit: n);
    }
}
