using Haul.Engine.Rendering;

namespace Haul;

/// <summary>A map object whose sprite pulses its alpha between two values while something touches it.</summary>
public class BlinkOnTrigger : Behaviour
{
    public SpriteRenderer? targetSr;
    public float blinkSpeed = 5;
    public float minAlpha = 0.4f;
    public float maxAlpha = 1;

    bool _isBlinking;

    protected override void Awake() => targetSr ??= GetComponent<SpriteRenderer>();

    protected override void OnTriggerEnter2D(Collider2D other) => _isBlinking = true;

    protected override void OnTriggerExit2D(Collider2D other)
    {
        _isBlinking = false;
        SetAlpha(maxAlpha);
    }

    protected override void Update()
    {
        if (_isBlinking) SetAlpha(Alpha(Time.time));
    }

    /// <summary>The alpha at game time <paramref name="t"/>: a triangle wave from min to max and back every 2 / <see cref="blinkSpeed"/> seconds.</summary>
    public float Alpha(float t)
    {
        float p = 1 - MathF.Abs(t * blinkSpeed % 2 - 1);
        return minAlpha + (maxAlpha - minAlpha) * p;
    }

    void SetAlpha(float a)
    {
        if (targetSr == null) return;
        var c = targetSr.color;
        targetSr.color = new Color(c.r, c.g, c.b, a);
    }
}
