using System.Collections;
using System.Globalization;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The screens of one level, from the menu to the reload: starts play on a tap, raises the
/// complete and fail screens with their coin award, and leaves the level through an interstitial.
/// The complete screen's progress and offers are in CanvasScript.Offers.cs, the menu's buttons
/// and settings in CanvasScript.Menu.cs.
/// </summary>
public sealed partial class CanvasScript : Component, IFrameUpdate
{
    public static CanvasScript? inst { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<CanvasScript> Slot = new();

    protected override void OnCreated() => inst = this;

    public SceneObject? Menu, InGame, Complete, Fail;
    public SceneObject? loadscreen;
    /// <summary>The in-game pointer hint, hidden after the first use.</summary>
    public SceneObject? inGamePointer;
    /// <summary>The coins kept on a loss; hidden unless some were awarded.</summary>
    public SceneObject? failEarned;
    public SceneObject[] debugBtns = Array.Empty<SceneObject>();
    public bool videoMode;
    public bool playingWord;
    public float initDst;

    /// <summary>Every text that shows the level number.</summary>
    public readonly List<UIText> levelTexts = new();
    public UIText? coinBalance;
    /// <summary>The coin counter, where the coin burst lands.</summary>
    public UIRect? coinCounter;
    /// <summary>The level-progress fill shown during play.</summary>
    public UIImage? fill;
    public UIText? earned;
    public UIText? failEarnedText;
    /// <summary>Parent of the praise words, one text per word.</summary>
    public Transform? words;

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    // The level's number for the event log, made once: its start and its end come in play.
    private string _levelNum = "0";
    private int _levelNumOf;
    private string LevelNum() => _levelNumOf == GCM.cl ? _levelNum : _levelNum = Num(_levelNumOf = GCM.cl);

    /// <summary>Prepares the menu of a freshly loaded level.</summary>
    public void Set()
    {
        GamePhase.ChangePhase(GameAction.Menu);
        GetSetHaptic(false);
        GetSetSound(false);
        GetSetValue(false);
        if (CustomStatic.Instance is not { lindx: not 0 })
        {
            string level = GCM.cl == 0 ? "TUTORIAL" : "LEVEL " + Num(GCM.cl);
            foreach (var t in levelTexts) t.Text = level;
        }
        foreach (var b in debugBtns) b.SetActive(Platform.DevTools && !videoMode);
        // The burst's coins land on this screen's counter.
        if (CoinAnimScript.inst is { } burst && coinCounter != null) burst.endRT = coinCounter;
        if (!videoMode) Platform.Publisher.ShowBanner();
        Platform.Publisher.ShowCrossPromo();
    }

    public void OnFrame()
    {
        if (TapStartsPlay()) StartGame();
        // The hint has done its job once the player touches the field.
        if (GCM.Playing && Finger.Pressed && inGamePointer is { ActiveSelf: true }) DisableInGamePointer();
        if (GCM.Playing && !GCM.BonusStage && initDst > 0f && BallScript.Instance is { } ball && BonusScript.Instance is { } bonus)
        {
            float d = Vector3.Distance(ball.NullYPos, bonus.Transform.Position);
            if (fill != null) fill.FillAmount = Math.Clamp((initDst - d) / initDst, 0f, 1f);
        }
    }

    /// <summary>A fresh press on the open menu, away from its buttons and overlays.</summary>
    public bool TapStartsPlay()
    {
        if (loadscreen is { ActiveSelf: true }) return false;
        if (!Finger.Pressed) return false;
        if (SettingsParent is { ActiveSelf: true }) return false;
        if (PressedButton()) return false;
        if (!GamePhase.Menu) return false;
        if (CustomStatic.Instance?.mrec is { ActiveSelf: true }) return false;
        return Platform.Publisher.AnalyticsConsent;
    }

    public void StartGame()
    {
        if (!GamePhase.Menu) return;
        GCM.inst?.Wait(_startGameEn, 1);
        initDst = BonusScript.Instance is { } bonus ? bonus.Transform.Position.Length() : 0f;
        Platform.Publisher.HideCrossPromo();
        GeneralUIScript.Instance?.zoneParent?.SetActive(false);
        Platform.Publisher.GameStarted(LevelNum());
    }

    private void StartGameEn()
    {
        Haptics.inst?.HapticVibrate(2);
        GamePhase.ChangePhase(GameAction.InGame);
    }

    public void CompleteGame()
    {
        Platform.Publisher.GameFinished(LevelNum(), true, 0f);
        GCM.Playing = false;
        GCM.Over = true;
        GCM.inst?.Wait(_changeCompletePhase, CoinAward.CompleteDelayFrames);
        if (multiplierButton != null) multiplierButton.LocalScale = Vector3.Zero;
        if (nextButtons != null) nextButtons.LocalScale = Vector3.Zero;
    }

    private void ChangeCompletePhase()
    {
        var gcm = GCM.inst!;
        GamePhase.ChangePhase(GameAction.Complete);
        gcm.earned = CoinAward.Complete(gcm.earned, BonusScript.Instance?.bonusMult ?? 1f);
        GCM.coinBalance += gcm.earned;
        earned?.SetNumber(gcm.earned);
        multiplierText?.SetNumber(CoinAward.MultiplierText(gcm.earned));
        additionalCoinRV = CoinAward.VideoExtra(gcm.earned);

        float stored = UnlockProgress.Stored;
        withinUnlock = UnlockProgress.Shows(GCM.cl, stored, BallItemCount());
        progPercentParent?.SetActive(withinUnlock);
        if (withinUnlock)
        {
            if (nextButtons != null) nextButtons.LocalScale = Vector3.Zero;
            unlocking?.Owner.SetActive(true);
            float f = UnlockProgress.Fraction(stored);
            unlockingItem = UnlockProgress.Whole(stored) + 1;
            ShowUnlockCard(unlockingItem);
            StartRoutine(PlayProg(unlockCard, f, UnlockProgress.After(f)));
            PlayCoinBurst(CoinAward.BurstCount(gcm.earned), false);
        }
        else
        {
            StartRoutine(ExpandNextButton());
        }
        GeneralUIScript.Instance?.PlayZone();
        GCM.cl += 1;
    }

    public void EndGame()
    {
        var gcm = GCM.inst;
        if (gcm != null && GCM.cl >= 1 && !GCM.Over)
        {
            gcm.earned = CoinAward.Loss(gcm.earned);
            GCM.coinBalance += gcm.earned;
            failEarned?.SetActive(true);
            failEarnedText?.SetNumber(gcm.earned);
        }
        Platform.Publisher.GameFinished(LevelNum(), false, 0f);
        GCM.Over = true;
        GamePhase.ChangePhase(GameAction.Fail);
    }

    /// <summary>Stops play now and raises the end screen a moment later.</summary>
    public void LateAppearance(bool complete)
    {
        GCM.Playing = false;
        StartRoutine(LateAppearanceEn(complete));
    }

    private IEnumerator LateAppearanceEn(bool complete)
    {
        yield return new WaitFrames(complete ? CoinAward.CompleteDelayFrames : CoinAward.LateLossDelayFrames);
        if (complete) CompleteGame();
        else EndGame();
    }

    public void ShowCoinBalance(int value) => coinBalance?.SetNumber(value);

    /// <summary>Flashes a praise word somewhere low on the screen for 41 frames, fading out at the end.</summary>
    public IEnumerator PlayWord() => _playWord.Idle().Begin();

    // Kept: a praise word follows most catches.
    private readonly PlayWordRun _playWord;

    // Kept: the start, the win and a declined revive come in play.
    private readonly Action _startGameEn, _changeCompletePhase, _reloadWithAds;

    public CanvasScript()
    {
        _playWord = new PlayWordRun(this);
        _startGameEn = StartGameEn;
        _changeCompletePhase = ChangeCompletePhase;
        _reloadWithAds = ReloadWithAds;
    }

    private sealed class PlayWordRun(CanvasScript c) : KeptRoutine<PlayWordRun>
    {
        private SceneObject _word = null!;
        private UIText? _text;
        private int _i;

        protected override PlayWordRun Another() => new(c);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At == 0)
            {
                var words = c.words;
                if (c.playingWord || CustomStatic.Instance is { international: true } || words is not { ChildCount: > 0 }) return false;
                c.playingWord = true;
                var word = _word = words.GetChild(Rng.Range(0, words.ChildCount)).Owner;
                var vp = new Vector2(Rng.Range(0.2f, 0.8f), Rng.Range(0.15f, 0.3f));
                if (word.GetComponent<UIRect>() is { } r)
                {
                    r.Position = new Vector2(vp.X * Screen.Width, (1f - vp.Y) * Screen.Height);
                    // Keep the whole word on the canvas, however wide it is.
                    var at = r.CanvasPosition;
                    float half = r.Width * 0.5f + PraiseWords.EdgeMargin;
                    r.CanvasPosition = new Vector2(Math.Clamp(at.X, half, Engine.Canvas.ReferenceWidth - half), at.Y);
                }
                word.SetActive(true);
                _text = word.GetComponent<UIText>();
                _i = 0;
                At = 1;
            }
            if (_i <= PraiseWords.FadeFrames)
            {
                if (_text != null) _text.Alpha = PraiseWords.Alpha(_i);
                _i++;
                return true;
            }
            c.playingWord = false;
            _word.SetActive(false);
            return false;
        }
    }

    // Leaving a level: the reload runs from the interstitial's completion, which always comes;
    // the load screen blocks taps until then.
    public void GameCompleteReload()
    {
        Haptics.inst?.HapticVibrate(0);
        Platform.Publisher.ShowInterstitial(Reload);
        EnableLoadScreen();
    }

    public void ReloadWithAds()
    {
        Haptics.inst?.HapticVibrate(0);
        Platform.Publisher.ShowInterstitial(Reload);
        EnableLoadScreen();
    }

    public void Reload() => Scenes.Load(GameScenes.Main);

    public void EnableLoadScreen()
    {
        loadscreen?.SetActive(true);
        GeneralUIScript.Instance?.zoneParent?.SetActive(false);
    }

    public void NoThanksRevive()
    {
        EndGame();
        EnableLoadScreen();
        GCM.inst?.Wait(_reloadWithAds, 1);
    }

    /// <summary>Item models under the ball's item holder, the plain ball included.</summary>
    public static int BallItemCount() =>
        BallScript.Instance is { } b && b.Transform.ChildCount > 0 ? b.Transform.GetChild(0).ChildCount : 0;
}
