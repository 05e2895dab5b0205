using Haul.Engine.UI;

namespace Haul;

/// <summary>Scrolls the texture of the raw image on its object sideways at <see cref="speed"/> repeats per second.</summary>
public class UvScroll : Behaviour
{
    public float speed = 5;

    RawImage? _img;

    protected override void Awake() => _img = GetComponent<RawImage>();

    protected override void Update()
    {
        if (_img == null) return;
        // Kept inside one repeat: the same picture, without the precision of a growing offset running out.
        float x = (_img.uvRect.x + speed * Time.deltaTime) % 1f;
        _img.uvRect = new Rect(x, 0, 1, 1);
    }
}
