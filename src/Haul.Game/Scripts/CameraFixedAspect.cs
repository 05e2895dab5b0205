using Haul.Engine.Rendering;

namespace Haul;

/// <summary>
/// Keeps its camera's view at a fixed aspect (9:16): a taller screen gets the full width from the bottom edge,
/// a wider one a centred column.
/// </summary>
public class CameraFixedAspect : Behaviour
{
    public float targetAspectWidth = 9;
    public float targetAspectHeight = 16;

    Camera? _cam;
    int _lastScreenWidth, _lastScreenHeight;

    protected override void OnEnable()
    {
        _cam ??= GetComponent<Camera>();
        Apply();
    }

    protected override void Update()
    {
        var size = Graphics.ScreenSize;
        if ((int)size.x != _lastScreenWidth || (int)size.y != _lastScreenHeight) Apply();
    }

    void Apply()
    {
        var size = Graphics.ScreenSize;
        _lastScreenWidth = (int)size.x;
        _lastScreenHeight = (int)size.y;
        if (_cam != null && _lastScreenWidth > 0 && _lastScreenHeight > 0)
            _cam.rect = Viewport(_lastScreenWidth, _lastScreenHeight, targetAspectWidth / targetAspectHeight);
    }

    /// <summary>The normalised viewport for a screen of <paramref name="width"/> × <paramref name="height"/> at the target aspect.</summary>
    public static Rect Viewport(int width, int height, float targetAspect)
    {
        float s = (float)width / height / targetAspect;
        return s < 1 ? new Rect(0, 0, 1, s) : new Rect((1 - 1 / s) / 2, 0, 1 / s, 1);
    }
}
