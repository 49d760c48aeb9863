using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The in-game screen's revive prompt: once per level, while a rewarded video is available, a
/// lost run offers a video that brings it back; otherwise the level ends as lost.
/// </summary>
public sealed class InGameScript : Component
{
    public static InGameScript? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<InGameScript> Slot = new();

    protected override void OnCreated() => Instance = this;

    // The hold-and-release hint teaches the tutorial; later levels start without it.
    protected override void OnFirstFrame()
    {
        if (GCM.cl != 0) Canvas?.DisableInGamePointer();
    }

    public SceneObject? reviveT;
    /// <summary>Hidden whenever the prompt opens (the panel's hint line).</summary>
    public SceneObject? reviveHint;
    public SceneObject? retryButton;
    public Transform? reviveButton;

    /// <summary>The countdown ring, full to empty, and its whole seconds.</summary>
    public UIImage? reviveFill;
    public UIText? reviveCountdown;

    /// <summary>The HUD parts that stay over play; receivers are framed clear of them.</summary>
    public readonly List<UIRect> hudParts = new();

    public bool reviveInProg;
    public bool clickedRV;
    public bool once;
    private int _hapticFrames;

    private static CanvasScript? Canvas => CanvasScript.inst;

    public void PromptRevive()
    {
        if (!Platform.Publisher.IsRewardedVideoAvailable || GCM.cl == 0 || once)
        {
            Canvas?.EndGame();
            return;
        }
        if (GCM.inst != null) GCM.inst.passCount = 0;
        // Nothing of play shows through the panel.
        Canvas?.DisableInGamePointer();
        reviveT?.SetActive(true);
        GCM.Playing = false;
        GCM.Over = true;
        StartRoutine(ReviveProcess());
        reviveHint?.SetActive(false);
    }

    public IEnumerator ReviveProcess()
    {
        if (reviveInProg)
        {
            if (!clickedRV) Canvas?.EndGame();
            yield break;
        }
        reviveInProg = true;
        _hapticFrames = 0;
        ShowRestartButton();
        for (var i = 1; i <= ReviveCountdown.Frames; i++)
        {
            if (clickedRV)
            {
                System.Diagnostics.Debug.WriteLine("ENDED");
                yield break;
            }
            reviveCountdown?.SetNumber(ReviveCountdown.Seconds(i));
            if (reviveFill != null) reviveFill.FillAmount = ReviveCountdown.Fill(i);
            if (reviveButton != null) reviveButton.LocalScale = new Vector3(ReviveCountdown.Pulse(i));
            _hapticFrames++;
            if (ReviveCountdown.TickHaptic(_hapticFrames)) Haptics.inst?.HapticVibrate(1);
            if (i >= ReviveCountdown.RestartFrame && retryButton is { ActiveSelf: false }) ShowRestartButton();
            yield return null;
        }
        if (!clickedRV) Canvas?.EndGame();
    }

    /// <summary>The revive button: the video decides from here, through <see cref="ReviveCallback"/>.</summary>
    public void ShowRV()
    {
        clickedRV = true;
        Platform.Publisher.ShowRewardedVideo(ReviveCallback);
        Haptics.inst?.HapticVibrate(0);
    }

    public void ReviveCallback(bool complete)
    {
        if (once) return;
        once = true;
        if (complete)
        {
            reviveT?.SetActive(false);
            if (GCM.inst?.reviveReady is { } p)
            {
                p.Owner.SetActive(true);
                ReviveFlow.Revive(p);
            }
        }
        else
        {
            System.Diagnostics.Debug.WriteLine("REVIVE FAIL");
            Canvas?.EndGame();
        }
    }

    public void ShowRestartButton()
    {
        if (retryButton == null) return;
        retryButton.SetActive(true);
        StartRoutine(ExpShrk(retryButton.Transform, true));
    }

    public IEnumerator ExpShrk(Transform t, bool exp)
    {
        float from = exp ? 0f : 1f, to = exp ? 1f : 0f;
        for (var i = 0; i <= 20; i++)
        {
            t.LocalScale = new Vector3(from + (to - from) * i / 20f);
            yield return null;
        }
    }
}
