using Haul.Engine.Input;
using Haul.Engine.Platform;
using Haul.Engine.Rendering;
using Haul.Engine.Templates;

namespace Haul;

/// <summary>
/// The scene switcher: shows one of the three world scenes (0 home, 1 exhibition, 2 map run), each made from
/// its template on first use and kept for the process; moves the player to the scene's spawn point, starts the
/// run clock when the map opens, finds the 2D collider under the pointer and draws the focus frame.
/// </summary>
public class GameView : MonoSingleton<GameView>
{
    public const int Home = 0;
    public const int Exhibition = 1;
    public const int MapRun = 2;

    /// <summary>The focus frame drawn over a touched container.</summary>
    public SpriteRenderer? focusFX;

    /// <summary>The scene templates by scene id (home, exhibition, map run); an id without one shows no world.</summary>
    public List<Template?> scenePrefab = new();

    /// <summary>Pictures of the nine ad-free keys, by ad kind (map grade × 3 + colour).</summary>
    public List<Sprite?> adCardSprites = new();

    Camera? _mainCam;
    CameraTrack[] _cameraTracks = [];
    SceneObject?[] _scenes = [];
    int _sceneId = -1;

    /// <summary>The scene shown; -1 before the first switch.</summary>
    public int SceneId => _sceneId;

    /// <summary>The instance of scene <paramref name="id"/>, or null while it was never shown.</summary>
    public SceneObject? GetScene(int id) => (uint)id < (uint)_scenes.Length ? _scenes[id] : null;

    /// <summary>The picture of ad-free key <paramref name="index"/>, or null.</summary>
    public static Sprite? AdCardSprite(int index) =>
        Ins is { } view && index >= 0 && index < view.adCardSprites.Count ? view.adCardSprites[index] : null;

    protected override void Awake()
    {
        base.Awake();
        _cameraTracks = SceneObject.FindObjectsByType<CameraTrack>(true);
        Application.targetFrameRate = 60;
        // One physics step per frame at that rate, so what moves in the physics step moves smoothly on screen.
        Time.fixedDeltaTime = 1f / 60;
    }

    protected override void Start()
    {
        _mainCam = Camera.main;
        if (_sceneId < 0) SetScene(Home);
    }

    /// <summary>Shows scene <paramref name="id"/>; nothing happens when it is already shown.</summary>
    public void SetScene(int id)
    {
        if (id == _sceneId || (uint)id >= (uint)scenePrefab.Count) return;
        if (_scenes.Length < scenePrefab.Count) Array.Resize(ref _scenes, scenePrefab.Count);
        _sceneId = id;
        if (_scenes[id] == null && scenePrefab[id] is { } template) _scenes[id] = TemplateInstantiator.Instantiate(template, transform);
        for (int i = 0; i < _scenes.Length; i++) _scenes[i]?.SetActive(i == id);

        if (Game.Ins is { } game)
        {
            game.isGame = id == MapRun;
            if (id == MapRun)
            {
                game.runTime = 0;
                game.findTimeMax = (int)(MapData.Time * 60);
                game.ResetSkills();
            }
        }

        var root = _scenes[id]?.transform;
        if (root == null || root.childCount == 0) return;
        var spawn = root.GetChild(root.childCount - 1);
        if (spawn.childCount > 0) spawn = spawn.GetChild(Random.Range(0, spawn.childCount));
        var at = spawn.position;
        PlayerController.Ins?.SetPosition(at);
        MiniMap.Ins?.SetPosition(at);
        foreach (var track in _cameraTracks) track.Sync();
    }

    /// <summary>The 2D collider under the pointer (any layer, triggers included), or null.</summary>
    public Collider2D? Hit2D()
    {
        _mainCam ??= Camera.main;
        if (_mainCam == null) return null;
        Vector2 p = _mainCam.ScreenToWorldPoint(Input.mousePosition);
        return Physics2D.OverlapPoint(p);
    }

    /// <summary>Shows the focus frame at <paramref name="point"/>, one unit larger than <paramref name="size"/>, closing in to it.</summary>
    public void ShowFocusFX(Vector3 point, Vector2 size)
    {
        if (focusFX == null) return;
        focusFX.sceneObject.SetActive(true);
        focusFX.transform.position = point;
        Tween.Kill(focusFX);
        var frame = focusFX;
        frame.size = size + Vector2.one;
        Tween.To(() => frame.size, v => frame.size = v, size, 0.3f).SetTarget(frame);
    }

    public void HideFocusFX()
    {
        if (focusFX != null) focusFX.sceneObject.SetActive(false);
    }
}
