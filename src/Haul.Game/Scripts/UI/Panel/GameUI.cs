using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The run screen: the minimap (a tap opens the full map) with the tracked container's marker, the countdown, the
/// bag's value, the open/search button of the touched container with its badges, the bag, settings and pet-skill
/// buttons. While the countdown is out it asks for the failure exit.
/// </summary>
public sealed class GameUI : UIPanel<GameUI>
{
    public const string OpenLarge = "开箱";
    public const string OpenSmall = "搜索";

    [AutoBind] Button _btnOpen = null!;
    [AutoBind] Button _btnBag = null!;
    [AutoBind] Button _btnSetting = null!;
    [AutoBind] Image _openRing = null!;
    [AutoBind] RawImage _map = null!;
    [AutoBind] Image _follow = null!;
    [AutoBind] Label _priceText = null!;
    [AutoBind] Label _timeText = null!;
    [AutoBind] SceneObject _openAd = null!;
    [AutoBind] SceneObject _openFree = null!;
    [AutoBind] Label _openText = null!;
    [AutoBind] Button _btnSkill = null!;
    [AutoBind] Image _skillIcon = null!;
    [AutoBind] Image _skillFill = null!;
    [AutoBind] Label _skillCd = null!;
    [AutoBind] Image _skillBorder = null!;
    [AutoBind] Label _skillName = null!;
    long _priceTextValue = -1;
    int _timeTextValue = -1;
    bool _showOpen = true;
    Vector2 _mapSize;
    Action? _call;
    Sequence? _ringPulse;
    BoxObject? _openFor;
    bool _openForOpened;
    int _skillCdValue = -1;

    protected override void OnBind()
    {
        this.AutoBind();
        _map.texture = MiniMap.Ins?.mapTex;
        _mapSize = _map.rectTransform.rect.size;
        _map.GetComponent<Button>()?.onClick.AddListener(() => MapUI.Ins.Open());
        _btnOpen.onClick.AddListener(() => BagUI.Set(BoxObject.Select));
        _btnBag.onClick.AddListener(() => BagUI.Set(null));
        _btnSetting.onClick.AddListener(() => SettingUI.Ins.Open());
        _btnSkill.onClick.AddListener(() => Game.Ins?.TryUsePetSkill());
        _call = RingFX;
        var ring = _openRing;
        _ringPulse = new Sequence()
            .Append(ring.transform.TweenScale(new Vector3(1.5f, 1.5f, 1), 0.6f).From(Vector3.one))
            .Join(ring.TweenFade(0, 0.6f).From(1))
            .AppendInterval(1.8f)
            .AppendCallback(_call)
            .SetLoops(-1)
            .SetTarget(ring);
        _ringPulse.Pause();
        ring.enabled = false;

        if (_follow.transform.childCount > 0 && _follow.transform.GetChild(0).sceneObject.GetComponent<Image>() is { } pulse)
        {
            var t = pulse.transform;
            new Sequence()
                .Append(pulse.TweenFade(0, 1).From(1).SetEase(Ease.Linear))
                .Join(t.TweenScale(new Vector3(2, 2, 1), 1).From(Vector3.one).SetEase(Ease.Linear))
                .AppendInterval(1)
                .SetLoops(-1)
                .SetTarget(pulse);
        }
    }

    protected override void OnOpen()
    {
        SetMapCamera(true);
        // The map scene may have been made after this screen was bound.
        if (MiniMap.Ins is { } map) _map.texture = map.mapTex;
        ShowSkill();
    }

    protected override void OnClose() => SetMapCamera(false);

    // A full screen over this one (the bag screen, the full map) hides the minimap: its camera rests meanwhile.
    protected override void OnPause() => SetMapCamera(false);

    protected override void OnResume() => SetMapCamera(true);

    static void SetMapCamera(bool on)
    {
        if (MiniMap.Ins?.mapCamera is { } cam) cam.enabled = on;
    }

    void ShowSkill()
    {
        int key = SaveData.Ins.EquippedPetId;
        var info = key >= 0 ? PetSystem.GetPetInfo(key >> 8, key & 0xFF) : null;
        int skill = info?.skillId ?? 0;
        bool has = skill is >= 1 and <= 6;
        _skillName.text = has ? PetSystem.GetSkillConfig(skill)?.skillName ?? "" : "";
        var icon = has ? PetSystem.SkillIcon(skill) : null;
        _skillIcon.sprite = icon;
        _skillIcon.enabled = icon != null;
    }

    protected override void OnUpdate()
    {
        UpdateOpen();
        UpdateFollow();
        var game = Game.Ins;
        if (game == null) return;
        if (RunLabels.TimeIsUp(game)) EnterMapUI.Ins.ExitMap(false);
        RunLabels.Price(_priceText, ref _priceTextValue, game.bag.price);
        RunLabels.Countdown(_timeText, ref _timeTextValue, game.Countdown);
        if (_btnSkill.sceneObject.activeSelf) UpdateSkill(game);
    }

    /// <summary>
    /// The open button follows the touched container: shown with its badges and label, the focus frame around it.
    /// The ad and key badges say what opening will take, so an ad container that is open already shows neither.
    /// </summary>
    void UpdateOpen()
    {
        var box = BoxObject.Select;
        bool s = box != null;
        bool opened = box is { isOpen: true };
        // Walking from one container straight onto another redraws too, and so does the touched one opening.
        if (s == _showOpen && ReferenceEquals(box, _openFor) && opened == _openForOpened) return;
        _showOpen = s;
        _openFor = box;
        _openForOpened = opened;
        _btnOpen.sceneObject.SetActive(s);
        if (box != null)
        {
            StartRing();
            _openAd.SetActive(box.IsAdBox && !opened && !box.AdCard);
            _openFree.SetActive(box.IsAdBox && !opened && box.AdCard);
            _openText.text = box.Size == 1 ? OpenLarge : OpenSmall;
        }
        BoxObject.ShowFocusFX();
    }

    /// <summary>
    /// The ring's pulse while a touched container is unopened: it grows and fades, pauses, and at the end of each
    /// cycle goes on only while that still holds. One looping sequence, made once, so pulsing allocates nothing.
    /// </summary>
    void RingFX()
    {
        var box = BoxObject.Select;
        if (box != null && !box.isOpen) return;
        // The cycle that ends here still draws its first frame after this call: the ring goes out of sight instead.
        _ringPulse?.Pause();
        _openRing.enabled = false;
    }

    void StartRing()
    {
        var box = BoxObject.Select;
        if (box == null || box.isOpen || _ringPulse == null)
        {
            RingFX();
            return;
        }
        _openRing.enabled = true;
        _ringPulse.Restart();
    }

    /// <summary>The tracked container's marker on the minimap, kept inside it at the edge toward a container off the map.</summary>
    void UpdateFollow()
    {
        var map = MiniMap.Ins;
        bool on = map?.followBox != null;
        if (_follow.sceneObject.activeSelf != on) _follow.sceneObject.SetActive(on);
        if (!on) return;
        var rt = _follow.rectTransform;
        var half = rt.rect.size * 0.5f;
        var p = Vector2.Scale(map!.MapFollowAlpha(), _mapSize);
        p = new Vector2(Math.Clamp(p.x, half.x, MathF.Max(half.x, _mapSize.x - half.x)), Math.Clamp(p.y, half.y, MathF.Max(half.y, _mapSize.y - half.y)));
        if (rt.anchoredPosition != p) rt.anchoredPosition = p;
        var sprite = map.followIcon?.sprite;
        if (_follow.sprite != sprite) _follow.sprite = sprite;
    }

    /// <summary>A running skill shows its time left around the button; a cool-down greys it with the seconds left.</summary>
    void UpdateSkill(Game game)
    {
        bool a = game.skillDurationTimer > 0 && game.skillMaxDuration > 0;
        if (_skillBorder.enabled != a) _skillBorder.enabled = a;
        if (a) _skillBorder.fillAmount = game.skillDurationTimer / game.skillMaxDuration;
        if (!a && game.skillCdTimer > 0)
        {
            _btnSkill.interactable = false;
            _skillFill.fillAmount = game.skillMaxCd > 0 ? game.skillCdTimer / game.skillMaxCd : 1;
            if (UtilExtend.Change(ref _skillCdValue, (int)MathF.Ceiling(game.skillCdTimer))) _skillCd.text = RunLabels.Number(_skillCdValue);
        }
        else
        {
            _btnSkill.interactable = !a;
            _skillFill.fillAmount = 0;
            if (UtilExtend.Change(ref _skillCdValue, 0)) _skillCd.text = "";
        }
    }
}
