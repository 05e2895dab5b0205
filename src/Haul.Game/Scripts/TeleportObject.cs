using Haul.Engine.Animation;
using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// An extraction point. Standing on it for five seconds while the countdown runs ends the run with the bag kept;
/// stepping off, or the countdown running out, cancels. Its prompt (ring, countdown, tip) is UI that follows the
/// point on screen.
/// </summary>
public class TeleportObject : Behaviour
{
    public const float Seconds = 5;

    static readonly string[] Counts = ["0", "1", "2", "3", "4", "5"];
    static readonly string[] Tips = ["正在撤离.", "正在撤离..", "正在撤离..."];

    public Image? ring;
    public Transform? rotate;
    public CanvasGroup? group;
    public SpriteRenderer? ball;
    public CharacterAnimator? portalAnim;
    public Label? countdownText;
    public Label? tipText;

    /// <summary>Where the prompt sits above the point, in world units.</summary>
    public Vector2 promptOffset = new(0, 3.2f);

    bool _enter;
    bool _anim;
    Tween? _tween;

    /// <summary>The player's trigger is inside.</summary>
    public bool Entered => _enter;

    /// <summary>A countdown runs or has finished.</summary>
    public bool Counting => _anim;

    protected override void Awake()
    {
        if (group != null)
        {
            group.alpha = 0;
            group.blocksRaycasts = false;
        }
    }

    // The point starts every run idle with its orb in place (a completed countdown faded the orb out).
    protected override void OnEnable()
    {
        _enter = false;
        _anim = false;
        _tween?.Kill();
        _tween = null;
        if (ball != null)
        {
            Tween.Kill(ball);
            Tween.Kill(ball.transform);
            ball.transform.localPosition = Vector3.zero;
            ball.color = UtilExtend.A(ball.color, 1);
        }
        if (group != null)
        {
            Tween.Kill(group);
            group.alpha = 0;
        }
    }

    // A point switched off hears no contact end.
    protected override void OnDisable() => _enter = false;

    protected override void OnTriggerEnter2D(Collider2D other) => _enter = true;

    protected override void OnTriggerExit2D(Collider2D other) => _enter = false;

    protected override void Update()
    {
        if (_enter)
        {
            var game = Game.Ins;
            bool r = game != null && game.Countdown > 0 && game.runEnd != 2;
            if (_anim == r) return;
            _anim = r;
            if (r)
            {
                _tween = Tween.Float(0, 1, Seconds, SetAlpha).SetEase(Ease.Linear).OnComplete(Complete);
                AudioMgr.Shot(SeAudio.TeleportStart, 1, 1);
                Fade(1);
            }
            else Cancel();
        }
        else if (_anim)
        {
            _anim = false;
            Cancel();
        }
    }

    protected override void LateUpdate()
    {
        if (group == null || group.alpha <= 0 || Camera.main is not { } cam) return;
        var p = transform.position;
        group.transform.position = cam.WorldToScreenPoint(new Vector3(p.x + promptOffset.x, p.y + promptOffset.y, p.z));
    }

    void Cancel()
    {
        if (ball != null) ball.transform.localPosition = Vector3.zero;
        _tween?.Kill();
        _tween = null;
        Fade(0);
    }

    void Fade(float to)
    {
        if (group == null) return;
        var g = group;
        Tween.Kill(g);
        Tween.To(() => g.alpha, a => g.alpha = a, to, 0.3f).SetTarget(g);
    }

    /// <summary>Shows countdown progress <paramref name="a"/> in [0, 1].</summary>
    public void SetAlpha(float a)
    {
        if (ring != null) ring.fillAmount = a;
        if (rotate != null) rotate.localEulerZ = -360 * a;
        if (ball != null) ball.transform.localPosition = new Vector3(0, MathF.Cos(a * 5 * MathF.PI) * 0.2f, 0);
        if (portalAnim != null) portalAnim.trackTime = 999;
        if (countdownText != null) countdownText.text = Counts[Math.Clamp((int)MathF.Ceiling((1 - a) * Seconds), 0, 5)];
        if (tipText != null)
        {
            int dots = (int)(a * 20 % 3);
            tipText.text = Tips[dots == 0 ? 0 : dots == 1 ? 1 : 2];
        }
    }

    /// <summary>The countdown finished: the run ends by extraction (when it is not already over), the player beams out.</summary>
    public void Complete()
    {
        _tween = null;
        if (Game.Ins is not { } game || !game.EndRun(true)) return;
        var player = PlayerController.Ins?.sceneObject;
        if (player != null)
        {
            Tween.DelayedCall(0.2f, () => player.SetActive(false));
            Tween.DelayedCall(1.5f, () => player.SetActive(true));
        }
        Tween.DelayedCall(0.5f, () => EnterMapUI.Ins.ExitMap(true));

        if (ball != null)
        {
            var orb = ball;
            orb.transform.TweenLocalMoveY(10, 1).SetEase(Ease.OutCirc);
            Tween.To(() => orb.color.a, a => orb.color = UtilExtend.A(orb.color, a), 0, 1).SetTarget(orb);
        }
        if (portalAnim != null) portalAnim.trackTime = 0;
        AudioMgr.Shot(SeAudio.TeleportEnd, 1, 1);
    }
}
