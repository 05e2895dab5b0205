using Haul.Engine.Rendering;
using Haul.Engine.UI;

namespace Haul;

/// <summary>
/// The full-screen iris that hides every scene switch: it closes over the screen, the switch happens, it opens
/// again. Also the flows into and out of a run: the map opens behind the iris with the run screen over it; a run's
/// end (by extraction or by the countdown) closes the iris, returns home and opens the result screen, once.
/// </summary>
public sealed class EnterMapUI : UIPanel<EnterMapUI>
{
    public static readonly int RadiusId = Shader.PropertyToID("_Radius");
    public static readonly int CenterId = Shader.PropertyToID("_Center");
    public static readonly int AspectId = Shader.PropertyToID("_AspectRatio");

    /// <summary>The iris radius with the screen open (in screen heights) and closed.</summary>
    public const float RadiusOpen = 1.5f, RadiusShut = 0f;

    Material? _mat;
    public float duration = 1;
    bool _pendingShow;
    bool _exiting;
    Tween? _wipe;

    public override UILayer Layer => UILayer.Up;

    /// <summary>The iris radius now (screen heights); <see cref="RadiusOpen"/> when not loaded.</summary>
    public float Radius => _mat?.GetFloat(RadiusId, RadiusOpen) ?? RadiusOpen;

    protected override void OnBind()
    {
        var image = Go!.GetComponentInChildren<RawImage>(true);
        if (image == null) return;
        _mat = new Material(Shader.Find(Effects.IrisWipe));
        _mat.SetFloat(AspectId, 9f / 19f);
        _mat.SetVector(CenterId, new Vector3(0.5f, 0.5f, 0));
        _mat.SetFloat(RadiusId, RadiusOpen);
        image.material = _mat;
    }

    protected override void OnOpen()
    {
        if (!_pendingShow) return;
        _pendingShow = false;
        Wipe(true);
    }

    /// <summary>Starts a closing wipe (<paramref name="show"/> true; opens the overlay first) or an opening one, after which the overlay closes.</summary>
    public void Run(bool show)
    {
        if (!show)
        {
            if (_mat != null) Wipe(false);
            return;
        }
        // Already up (an opening wipe still running): close from where it is.
        if (IsActive) Wipe(true);
        else
        {
            _pendingShow = true;
            Open();
        }
    }

    void Wipe(bool closing)
    {
        if (_mat == null) return;
        var mat = _mat;
        _wipe?.Kill();
        mat.SetFloat(RadiusId, closing ? RadiusOpen : RadiusShut);
        _wipe = Tween.Float(closing ? RadiusOpen : RadiusShut, closing ? RadiusShut : RadiusOpen, duration, r => mat.SetFloat(RadiusId, r));
        if (!closing) _wipe.OnComplete(Close);
    }

    /// <summary>Into the map: the iris closes, the map scene and the run screen open behind it, the iris opens; the run counts as played.</summary>
    public void EnterMap() => EnterFlow().Forget("[EnterMapUI] enter failed:");

    async Task EnterFlow()
    {
        Run(true);
        await Frame.Delay(duration);
        GameView.Ins?.SetScene(GameView.MapRun);
        GameUI.Ins.Open();
        await Frame.Delay(1);
        Run(false);
        var data = SaveData.Ins;
        data.PlayCount += 1;
        // The store event "FirstPlay" on the first run arrives with the store wrapper (TapHandler.Event).
    }

    /// <summary>
    /// Out of the map, <paramref name="finish"/> true for an extraction and false for a run lost to the countdown.
    /// The first request of a run decides its end; later requests, and requests outside a run, are ignored.
    /// </summary>
    public void ExitMap(bool finish)
    {
        var game = Game.Ins;
        if (game == null || !game.isGame || _exiting || !game.EndRun(finish)) return;
        _exiting = true;
        ExitFlow(finish).Forget("[EnterMapUI] exit failed:");
    }

    async Task ExitFlow(bool finish)
    {
        try
        {
            Run(true);
            await Frame.Delay(duration);
            Close();
            var game = Game.Ins;
            if (game == null || !game.isGame) return;
            // An extraction ends the run before the home screen saves, so the haul is written at once. A lost
            // run stays on until then: that save writes the bag as the run found it, and the failure screen
            // empties the live one.
            if (finish) game.isGame = false;
            // The run's screens go with it: the ad prompt, and (closed with the run screen below them) the bag screen,
            // which puts the open container's items back, and the full map.
            AdBoxTipUI.Ins.Close();
            GameUI.Ins.Close();
            GameView.Ins?.SetScene(GameView.Home);
            game.isGame = false;
            if (SaveData.Ins.PlayCount == 1)
            {
                // The store event "FirstEnd" arrives with the store wrapper (TapHandler.Event).
                AdExtrasUI.Ins.Open();
            }
            if (finish) ReportUI.Ins.Open();
            else ReportFailUI.Ins.Open();
        }
        finally { _exiting = false; }
    }

    /// <summary>The iris around <paramref name="action"/>: closes, runs it, opens 0.1 s later.</summary>
    public static void Use(Action action) => Ins.UseFlow(action).Forget("[EnterMapUI] transition failed:");

    async Task UseFlow(Action action)
    {
        Run(true);
        await Frame.Delay(duration);
        action();
        await Frame.Delay(0.1f);
        Run(false);
    }
}
