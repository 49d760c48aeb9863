using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Rewards such as "+1" that pop up over the place they were earned, rise and fade. The texts
/// are this object's children, used in turn; a text still floating is taken over.
/// Positions are canvas units (y down), so a rise means the same on every window size.
/// </summary>
public sealed class PlusPointScript : Component
{
    public static PlusPointScript? Instance;

    static PlusPointScript() => Scenes.RegisterStaticReset(() => Instance = null);

    public int textCount;
    public int counter;
    public Vector2 tempStart;
    private UIText[] _texts = Array.Empty<UIText>();
    private RoutineHandle[] _running = Array.Empty<RoutineHandle>();

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstFrame()
    {
        textCount = Transform.ChildCount;
        _texts = new UIText[textCount];
        _running = new RoutineHandle[textCount];
        for (var i = 0; i < textCount; i++)
        {
            _texts[i] = Transform.GetChild(i).Owner.GetComponent<UIText>()!;
            _running[i] = RoutineHandle.None;
        }
        if (textCount > 0 && _texts[0].GetComponent<UIRect>() is { } r) tempStart = r.CanvasPosition;
    }

    /// <summary>Shows st over world position pos, rising riseHeight canvas units.</summary>
    public void PlayRiseString(Vector3 pos, string st, float riseHeight)
    {
        if (textCount == 0) return;
        int i = counter;
        counter = (counter + 1) % textCount;
        // Two routines on one text would fight over it; the newest wins.
        StopRoutine(_running[i]);
        _running[i] = StartRoutine(RiseEn(_texts[i], pos, st, riseHeight));
    }

    private IEnumerator RiseEn(UIText text, Vector3 pos, string st, float riseHeight)
    {
        var rect = text.GetComponent<UIRect>()!;
        var s = ScreenToCanvas(rect, pos);
        var target = new Vector2(s.X, s.Y - riseHeight);
        text.Text = st;
        text.Alpha = 1;
        rect.CanvasPosition = s;
        for (var i = 0; i < 30; i++)
        {
            var p = rect.CanvasPosition;
            rect.CanvasPosition = p + (target - p) * 0.15f;
            if (i >= 15) text.Alpha = 1f - (i / 30f - 0.5f) * 2f;
            yield return null;
        }
        rect.CanvasPosition = tempStart;
        // Out of sight even where a letterbox bar shows the resting place.
        text.Alpha = 0;
    }

    private static Vector2 ScreenToCanvas(UIRect rect, Vector3 world)
    {
        var cam = Camera.Main;
        if (cam == null) return Vector2.Zero;
        var sp = cam.WorldToScreen(world);
        var screen = new Vector2(sp.X, sp.Y);
        return rect.Canvas is { } c ? c.ScreenToCanvas(screen) : screen;
    }
}
