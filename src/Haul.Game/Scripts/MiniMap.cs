using Haul.Engine.Rendering;

namespace Haul;

/// <summary>
/// The run's maps: icons of containers, extraction points and the player laid over the map on their own layer, and
/// two cameras that draw the map with those icons into render textures — the minimap around the player and the whole
/// map. Picks a container on the full map, tracks one, and makes the teleport skill's jump onto a tower ruin.
/// </summary>
public class MiniMap : MonoSingleton<MiniMap>
{
    /// <summary>The layer of the icons: only the two map cameras draw it, and only the map's taps find their colliders.</summary>
    public const int MapLayer = 8;

    public const int MapTexSize = 1024;

    /// <summary>The minimap flag of a tower ruin, the teleport target.</summary>
    public const int TeleportFlag = 6;

    /// <summary>Player icon sprites by skin index.</summary>
    public Sprite?[] icons = [];

    /// <summary>The player's icon renderer.</summary>
    public SpriteRenderer? mainIcon;

    public Camera? mapCamera;
    public Camera? fullCamera;
    public RenderTexture? mapTex;
    public RenderTexture? fullTex;

    /// <summary>Template of a container icon: a sprite with a collider, so that a tap on the full map finds it.</summary>
    public SpriteRenderer? boxPrefab;

    /// <summary>Template of an extraction-point icon.</summary>
    public SceneObject? teleportPrefab;

    public BoxObject? selectBox;
    public BoxObject? followBox;
    public SpriteRenderer? selectIcon;
    public SpriteRenderer? followIcon;

    /// <summary>Icon sprites by minimap flag (<see cref="BoxObject.MiniMapFlag"/>); 7 is a tower ruin while the teleport waits.</summary>
    public Sprite?[] boxIcon = new Sprite?[8];

    /// <summary>The ring around the player's icon.</summary>
    public SpriteRenderer? circle;

    readonly Dictionary<BoxObject, SpriteRenderer> _box = new();
    readonly Dictionary<TeleportObject, SceneObject> _teleport = new();
    bool _teleportMode;
    float _teleportCd;

    /// <summary>The teleport skill waits for a target.</summary>
    public bool TeleportMode => _teleportMode;

    /// <summary>The icon of a container, or null while it has none.</summary>
    public SpriteRenderer? IconOf(BoxObject box) => _box.GetValueOrDefault(box);

    /// <summary>The icon of an extraction point, or null.</summary>
    public SceneObject? IconOf(TeleportObject point) => _teleport.GetValueOrDefault(point);

    protected override void Awake()
    {
        base.Awake();
        mapTex = RenderTexture.Create(MapTexSize, MapTexSize, "minimap");
        fullTex = RenderTexture.Create(MapTexSize, MapTexSize * 2, "full map");
        if (mapCamera != null) mapCamera.targetTexture = mapTex;
        if (fullCamera != null) fullCamera.targetTexture = fullTex;
        // Icons are picked by point queries only; they never touch the player or anything else.
        for (int layer = 0; layer < 32; layer++) Physics2D.IgnoreLayerCollision(MapLayer, layer);
    }

    protected override void OnDestroy()
    {
        mapTex?.Destroy();
        fullTex?.Destroy();
    }

    /// <summary>Lays an icon over each extraction point of the map (once per map scene).</summary>
    public void Init(List<TeleportObject> points)
    {
        foreach (var icon in _teleport.Values) SceneObject.Destroy(icon);
        _teleport.Clear();
        if (teleportPrefab == null) return;
        foreach (var point in points)
        {
            var icon = SceneObject.Instantiate(teleportPrefab, transform);
            icon.transform.localPosition = LocalOf(point.transform);
            icon.SetActive(point.sceneObject.activeSelf);
            _teleport[point] = icon;
        }
    }

    /// <summary>Shows the icons of the open extraction points only.</summary>
    public void UpdateTeleport()
    {
        foreach (var (point, icon) in _teleport) icon.SetActive(point.sceneObject.activeSelf);
    }

    /// <summary>
    /// Lays the run's container icons: every old one goes, then each standing container with a flag gets its icon;
    /// the run starts with nothing selected or tracked. The player's icon shows the selected skin.
    /// </summary>
    public void InitBox(List<BoxObject> boxes)
    {
        foreach (var icon in _box.Values) icon.sceneObject.SetActive(false);
        selectBox = followBox = null;
        selectIcon = followIcon = null;
        foreach (var box in boxes)
        {
            int flag = box.MiniMapFlag;
            if (flag != 0 && box.sceneObject.activeSelf) ShowIcon(box, flag);
        }
        int skin = SaveData.Ins.SkinSelect;
        if (mainIcon != null && skin >= 0 && skin < icons.Length) mainIcon.sprite = icons[skin];
    }

    /// <summary>Moves the player's icon.</summary>
    public void SetPosition(Vector3 pos)
    {
        if (mainIcon != null) mainIcon.transform.localPosition = new Vector3(pos.x, pos.y, -2);
    }

    /// <summary>A container was opened: its icon shows it (an ordinary one gets its first icon); tracking it ends.</summary>
    public void UpdateBox(BoxObject box)
    {
        int flag = box.MiniMapFlag;
        if (flag != 0) ShowIcon(box, flag);
        if (box.isOpen && ReferenceEquals(box, followBox))
        {
            followBox = null;
            followIcon = null;
        }
    }

    SpriteRenderer? ShowIcon(BoxObject box, int flag)
    {
        if (!_box.TryGetValue(box, out var icon))
        {
            if (boxPrefab == null) return null;
            icon = SceneObject.Instantiate(boxPrefab, transform);
            _box[box] = icon;
        }
        icon.sceneObject.SetActive(true);
        icon.sprite = IconSprite(flag);
        icon.transform.localPosition = LocalOf(box.transform);
        return icon;
    }

    Sprite? IconSprite(int flag)
    {
        if (flag == TeleportFlag && _teleportMode) flag++;
        return flag < boxIcon.Length ? boxIcon[flag] : null;
    }

    Vector3 LocalOf(Transform t)
    {
        var p = transform.InverseTransformPoint(t.position);
        return new Vector3(p.x, p.y, 0);
    }

    /// <summary>Selects the container whose icon lies at (<paramref name="x"/>, <paramref name="y"/>), a viewport point of the full map; a miss clears the selection.</summary>
    public void Select(float x, float y)
    {
        selectBox = null;
        selectIcon = null;
        if (fullCamera == null) return;
        var world = fullCamera.ViewportToWorldPoint(new Vector3(x, y, 0));
        var hit = Physics2D.OverlapPoint(new Vector2(world.x, world.y), 1 << MapLayer);
        if (hit?.GetComponent<SpriteRenderer>() is not { } sr) return;
        foreach (var (box, icon) in _box)
        {
            if (!ReferenceEquals(icon, sr)) continue;
            selectBox = box;
            selectIcon = icon;
            return;
        }
    }

    /// <summary>Tracks the selected container; when it is the tracked one already, tracking ends.</summary>
    public void Follow()
    {
        followBox = ReferenceEquals(followBox, selectBox) ? null : selectBox;
        followIcon = selectIcon;
    }

    /// <summary>Switches the wait for a teleport target on (with the cool-down to start after the jump) or off.</summary>
    public void SetTeleportMode(bool on, float cd)
    {
        _teleportMode = on;
        if (on) _teleportCd = cd;
        RefreshTeleportIcons();
    }

    /// <summary>Tower ruins show whether the teleport waits for a target.</summary>
    public void RefreshTeleportIcons()
    {
        foreach (var (box, icon) in _box)
            if (box.MiniMapFlag == TeleportFlag) icon.sprite = IconSprite(TeleportFlag);
    }

    /// <summary>While the teleport waits and a tower ruin is selected: the player jumps onto it, the wait ends and the cool-down starts.</summary>
    public bool TryTeleport()
    {
        if (!_teleportMode || selectBox == null || selectBox.MiniMapFlag != TeleportFlag) return false;
        var to = selectBox.transform.position;
        PlayerController.Ins?.SetPosition(to);
        SetPosition(to);
        SetTeleportMode(false, 0);
        Game.Ins?.SetSkillCD(_teleportCd);
        return true;
    }

    /// <summary>Viewport position of the selected icon on the full map; zero without a selection.</summary>
    public Vector2 FullFollowAlpha() => ViewportOf(fullCamera, selectIcon);

    /// <summary>Viewport position of the tracked icon on the minimap (outside [0, 1] when off it); zero without tracking.</summary>
    public Vector2 MapFollowAlpha() => ViewportOf(mapCamera, followIcon);

    static Vector2 ViewportOf(Camera? cam, SpriteRenderer? icon)
    {
        if (cam == null || icon == null) return Vector2.zero;
        var p = cam.WorldToViewportPoint(icon.transform.position);
        return new Vector2(p.x, p.y);
    }

    /// <summary>The ring around the player's icon closes in on it.</summary>
    public void CircleShow()
    {
        if (circle == null) return;
        var t = circle.transform;
        Tween.Kill(t);
        t.localScale = new Vector3(8, 8, 1);
        t.TweenScale(new Vector3(0, 0, 1), 0.6f).SetEase(Ease.OutCirc);
    }
}
