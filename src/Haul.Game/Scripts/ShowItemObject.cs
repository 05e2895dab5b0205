using Haul.Engine.Rendering;

namespace Haul;

/// <summary>
/// The eleven exhibition stands: child i is the stand of collectible 35 + i (its exhibition slot), a trigger
/// area whose child 1 shows the collectible, lit while the slot holds an item and grey while it is empty.
/// </summary>
public class ShowItemObject : Behaviour
{
    /// <summary>Side of the square a stand's picture fits in, in world units.</summary>
    public const float PictureSize = 2.4f;

    public static readonly Color Lit = Color.white;
    public static readonly Color Empty = new(0.2f, 0.2f, 0.2f, 1);

    public SpriteRenderer?[] srs = new SpriteRenderer?[11];

    protected override void Awake()
    {
        int count = Math.Min(srs.Length, transform.childCount);
        for (int i = 0; i < count; i++)
        {
            var stand = transform.GetChild(i).sceneObject;
            if (stand.GetComponent<TriggerObject>() == null) stand.AddComponent<TriggerObject>();
            var sr = stand.transform.childCount > 1 ? stand.transform.GetChild(1).sceneObject.GetComponent<SpriteRenderer>() : null;
            srs[i] = sr;
            if (sr == null) continue;
            sr.sprite = ItemSystem.Ins.GetItemSprite(35 + i);
            if (sr.sprite == null) continue;
            var size = sr.sprite.localBounds;
            float scale = MathF.Min(PictureSize / size.width, PictureSize / size.height);
            sr.transform.localScale = new Vector3(scale, scale, 1);
        }
    }

    protected override void Update()
    {
        var shown = Game.Ins?.showSelect;
        for (int i = 0; i < srs.Length; i++)
            if (srs[i] is { } sr) sr.color = shown != null && i < shown.Length && shown[i] != null ? Lit : Empty;
    }
}
