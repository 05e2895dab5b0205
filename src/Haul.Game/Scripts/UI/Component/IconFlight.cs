using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// Reward icons that fly from a point out to a random spot within 200 units, then into a target icon; copies of
/// the target, pooled and reused. Every seventh plays the coin sound and pulses the target. At most
/// <see cref="MaxInFlight"/> fly at once; further ones show nothing.
/// </summary>
public sealed class IconFlight(string copyName)
{
    public const int MaxInFlight = 200;

    readonly Stack<Image> _pool = new();
    int _count;

    /// <summary>Icons in flight now.</summary>
    public int InFlight => _count;

    /// <summary>
    /// Flies one icon from <paramref name="start"/> (screen units) to <paramref name="target"/>, its copy made under
    /// <paramref name="parent"/>; it leaves after the icons already in flight, 0.01 s apart. Without a target
    /// (or once either is gone) it only takes its turn.
    /// </summary>
    public async Task Fly(Image? target, Transform? parent, Vector3 start)
    {
        if (_count >= MaxInFlight) return;
        int number = _count++;
        try
        {
            await Frame.Delay(number * 0.01f);
            if (target == null || parent == null) return;
            var icon = Take(target, parent);
            await Path(icon, start, target);
            if (icon == null) return;
            icon.sceneObject.SetActive(false);
            _pool.Push(icon);
            if (number % 7 == 0)
            {
                AudioMgr.Shot(SeAudio.GetCoin, 1, 1);
                await Pulse(target);
            }
        }
        finally { _count--; }
    }

    Image Take(Image target, Transform parent)
    {
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (pooled != null) return pooled;
        }
        var copy = SceneObject.Instantiate(target, parent);
        copy.sceneObject.name = copyName;
        copy.raycastTarget = false;
        return copy;
    }

    // Out to a random point within 200 units of the start (0.5 s), then into the target (0.4 s).
    static Sequence Path(Image icon, Vector3 start, Image target)
    {
        var t = icon.transform;
        icon.sceneObject.SetActive(true);
        t.position = start;
        var spread = Random.insideUnitCircle * 200;
        var seq = new Sequence();
        seq.Append(t.TweenMove(new Vector3(start.x + spread.x, start.y + spread.y, start.z), 0.5f).SetEase(Ease.OutQuad));
        seq.Append(t.TweenMove(target.transform.position, 0.4f).SetEase(Ease.InQuad));
        return seq.SetTarget(t);
    }

    static Tweener<Vector3> Pulse(Image target) =>
        target.transform.TweenScale(new Vector3(1.5f, 1.5f, 1.5f), 0.15f).From(Vector3.one).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
}
