namespace Haul.Engine.UI;

/// <summary>How a scroll view behaves past its content's edges.</summary>
public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// One axis of a scroll view: the scroll position (0 = content start at the viewport start,
/// <see cref="Max"/> = content end at the viewport end), dragging with rubber-band resistance past
/// the edges, inertia that decays by a deceleration rate per second, and the elastic return.
/// </summary>
public struct ScrollAxis
{
    public float Position;
    public float Velocity;
    public float ContentSize;
    public float ViewSize;

    float _dragStartPosition;
    float _dragStartPointer;
    public bool Dragging { get; private set; }

    /// <summary>Largest in-bounds position (0 when the content fits).</summary>
    public readonly float Max => MathF.Max(0, ContentSize - ViewSize);

    /// <summary>The move that brings the position back into bounds (0 when inside).</summary>
    public readonly float Overshoot(float position) => position < 0 ? -position : position > Max ? Max - position : 0;

    /// <summary>Position as a fraction of the scroll range; 0 when the content fits.</summary>
    public float Normalized
    {
        readonly get => Max > 0 ? Position / Max : 0;
        set => MoveTo(value * Max);
    }

    /// <summary>Moves the position from code; during a drag the drag's start moves along, so the pointer keeps the content it holds.</summary>
    public void MoveTo(float position)
    {
        if (Dragging) _dragStartPosition += position - Position;
        Position = position;
    }

    /// <summary>Resistance past an edge: the further out, the less the content follows.</summary>
    public static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);

    public void BeginDrag(float pointer)
    {
        Dragging = true;
        Velocity = 0;
        _dragStartPosition = Position;
        _dragStartPointer = pointer;
    }

    /// <summary>Moves with the pointer; <paramref name="pointer"/> grows in the direction the position grows.</summary>
    public void Drag(float pointer, ScrollMovement movement, float deltaTime)
    {
        if (!Dragging) return;
        float before = Position;
        float target = _dragStartPosition + (pointer - _dragStartPointer);
        float over = Overshoot(target);
        if (over != 0)
        {
            if (movement == ScrollMovement.Clamped) target += over;
            else if (movement == ScrollMovement.Elastic) target += over + RubberDelta(-over, ViewSize); // edge + resisted excess
        }
        Position = target;
        if (deltaTime > 0)
        {
            float v = (Position - before) / deltaTime;
            Velocity = Mathf.Lerp(Velocity, v, deltaTime * 10);
        }
    }

    public void EndDrag() => Dragging = false;

    /// <summary>Advances inertia and the elastic return by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt, ScrollMovement movement, bool inertia, float decelerationRate, float elasticity)
    {
        if (Dragging || dt <= 0) return;
        float over = Overshoot(Position);
        if (movement == ScrollMovement.Elastic && over != 0)
        {
            Position = SmoothDamp(Position, Position + over, ref Velocity, elasticity, dt);
            if (MathF.Abs(Velocity) < 1) Velocity = 0;
            if (MathF.Abs(Overshoot(Position)) < 0.01f) Position += Overshoot(Position);
            return;
        }
        if (inertia && Velocity != 0)
        {
            Velocity *= MathF.Pow(decelerationRate, dt);
            if (MathF.Abs(Velocity) < 1) Velocity = 0;
            Position += Velocity * dt;
        }
        else Velocity = 0;
        if (movement == ScrollMovement.Clamped)
        {
            over = Overshoot(Position);
            if (over != 0)
            {
                Position += over;
                Velocity = 0;
            }
        }
    }

    /// <summary>Critically damped approach of <paramref name="target"/> in about <paramref name="smoothTime"/> seconds.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // never pass the target
        if (target - current > 0 == result > target)
        {
            result = target;
            velocity = 0;
        }
        return result;
    }
}
