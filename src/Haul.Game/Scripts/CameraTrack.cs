using Haul.Engine.Rendering;

namespace Haul;

/// <summary>A camera that follows its target smoothly in the physics step and, when asked, keeps its view inside the map.</summary>
public class CameraTrack : Behaviour
{
    /// <summary>The world rectangle every scene lies in, from the origin.</summary>
    public const float MapWidth = 102.4f, MapHeight = 204.8f;

    public Transform? target;
    public float trackSpeed = 5;
    public bool clamp;

    Camera? _cam;
    Vector3 _pos;

    protected override void Awake()
    {
        _cam = GetComponent<Camera>();
        _pos = transform.position;
    }

    protected override void FixedUpdate()
    {
        if (target == null) return;
        float k = Math.Clamp(trackSpeed * Time.deltaTime, 0f, 1f);
        var t = target.localPosition;
        _pos.x += (t.x - _pos.x) * k;
        _pos.y += (t.y - _pos.y) * k;
        if (clamp && _cam != null)
        {
            float h = _cam.orthographicSize, w = h * _cam.aspect;
            _pos.x = Math.Clamp(_pos.x, w, MathF.Max(w, MapWidth - w));
            _pos.y = Math.Clamp(_pos.y, h, MathF.Max(h, MapHeight - h));
        }
        transform.localPosition = _pos;
    }

    /// <summary>Jumps to the target at once (no smoothing, no clamp).</summary>
    public void Sync()
    {
        if (target == null) return;
        var t = target.localPosition;
        _pos.x = t.x;
        _pos.y = t.y;
        transform.localPosition = _pos;
    }
}
