using Haul.Engine.Input;
using Haul.Engine.Rendering;

namespace Haul;

/// <summary>
/// The map-run scene. At creation it sorts the containers (pottery jars and red-gold chests come in groups of
/// three, of which one stands per run), hands the extraction points to the mini map and makes the ad containers;
/// each time it is enabled (every run) it closes every container, picks one of each group, places one to three
/// ad containers of distinct colours of the run's grade, and draws the open extraction points.
/// </summary>
[ExecutionOrder(10)] // after the containers and points of the scene have woken
public class SceneView : Behaviour
{
    /// <summary>The nine ad container pictures, by ad kind (grade × 3 + colour).</summary>
    public Sprite?[] adBoxSprite = [];

    /// <summary>The ad container template.</summary>
    public BoxObject? adBoxPrefab;

    public List<BoxObject> adBox = new();
    public List<BoxObject> boxObjects = new();
    public List<BoxObject> boxLevel0 = new();
    public List<BoxObject> boxLevel1 = new();
    public List<BoxObject> boxLevel2 = new();
    public List<TeleportObject> teleportObjects = new();

    [AutoBind] Transform _boxRoot = null!;
    [AutoBind] Transform _endRoot = null!;

    readonly List<int> _adBoxCountWeight = [5, 4, 1];

    static readonly List<int> AdCountWeights = [1, 5, 4];

    protected override void Awake()
    {
        this.AutoBind();
        if (_boxRoot != null)
            foreach (var box in _boxRoot.sceneObject.GetComponentsInChildren<BoxObject>(true))
            {
                (box.type == 8 ? boxLevel2 : box.type == 2 ? boxLevel1 : boxLevel0).Add(box);
                boxObjects.Add(box);
            }
        if (_endRoot != null) teleportObjects.AddRange(_endRoot.sceneObject.GetComponentsInChildren<TeleportObject>(true));
        MiniMap.Ins?.Init(teleportObjects);

        if (adBoxPrefab == null || _boxRoot == null) return;
        for (int i = 0; i < _adBoxCountWeight.Count; i++)
        {
            var box = SceneObject.Instantiate(adBoxPrefab, _boxRoot);
            box.sceneObject.name = "AdBox" + i;
            box.sceneObject.SetActive(false);
            adBox.Add(box);
            boxObjects.Add(box);
        }
    }

    protected override void OnEnable()
    {
        foreach (var box in boxObjects)
        {
            box.isOpen = false;
            box.SetTick(false);
        }
        ChooseOne(boxLevel1, 3);
        ChooseOne(boxLevel2, 3);
        InitAdBox();
        var player = PlayerController.Ins;
        MiniMap.Ins?.InitBox(boxObjects);
        if (player != null) MiniMap.Ins?.SetPosition(player.transform.position);

        UtilExtend.Shuffle(teleportObjects);
        for (int i = 0; i < teleportObjects.Count; i++) teleportObjects[i].sceneObject.SetActive(i < MapData.End);
        MiniMap.Ins?.UpdateTeleport();
    }

    /// <summary>Hides every container of the list, then shows one at random of each group of <paramref name="diff"/> in a row.</summary>
    public void ChooseOne(List<BoxObject> list, int diff)
    {
        foreach (var box in list) box.sceneObject.SetActive(false);
        for (int start = 0; start + diff <= list.Count; start += diff)
            list[start + FastRandom.Range(0, diff)].sceneObject.SetActive(true);
    }

    /// <summary>
    /// Places the run's ad containers: one (10 %), two (50 %) or three (40 %), each where an ordinary container
    /// stood, of distinct colours (blue, gold, red weighed 2 : 5 : 3) of the run's grade.
    /// </summary>
    public void InitAdBox()
    {
        int n = UtilExtend.WeightRandom(AdCountWeights);
        // The containers the last run's ad containers replaced stand again.
        for (int k = 0; k < adBox.Count && k < boxLevel0.Count; k++) boxLevel0[k].sceneObject.SetActive(true);
        for (int k = 0; k <= n && k < boxLevel0.Count; k++)
        {
            int j = Random.Range(0, boxLevel0.Count);
            if (j != k) (boxLevel0[k], boxLevel0[j]) = (boxLevel0[j], boxLevel0[k]);
        }
        var weights = new List<int> { 2, 5, 3 };
        for (int k = 0; k < adBox.Count; k++)
        {
            var ad = adBox[k];
            bool on = k <= n && k < boxLevel0.Count;
            ad.sceneObject.SetActive(on);
            if (!on) continue;
            var spot = boxLevel0[k];
            spot.sceneObject.SetActive(false);
            ad.transform.position = spot.transform.position;
            int c = UtilExtend.WeightRandom(weights);
            weights[c] = 0;
            ad.AdType = c + BagBox.WeightLevelStart;
            if (ad.sr != null && ad.AdType < adBoxSprite.Length) ad.sr.sprite = adBoxSprite[ad.AdType];
        }
    }

#if DEBUG
    /// <summary>Development: F2 puts the player on the first ad container.</summary>
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.F2) && adBox.Count > 0 && adBox[0].sceneObject.activeSelf)
            PlayerController.Ins?.SetPosition(adBox[0].transform.position);
    }
#endif
}
