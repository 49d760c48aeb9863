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
    public static PlusPointScript? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<PlusPointScript> Slot = new();

    public int textCount;
    public int counter;
    public Vector2 tempStart;
    private UIText[] _texts = Array.Empty<UIText>();
    private RoutineHandle[] _running = Array.Empty<RoutineHandle>();
    // One rise per text, reused: rewards pop up every few seconds.
    private Rise[] _rises = Array.Empty<Rise>();
    private static readonly Dictionary<int, string> PlusStrings = new();
    // "Near\nMiss" is the longest reward shown; room for it is made with the level, not in play.
    private const int LongestReward = 16, RewardLines = 2;

    /// <summary>"+n", built once per n.</summary>
    public static string Plus(int n)
    {
        if (!PlusStrings.TryGetValue(n, out var s))
        {
            s = "+" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (PlusStrings.Count < 256) PlusStrings[n] = s;
        }
        return s;
    }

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
        _rises = new Rise[textCount];
        for (var i = 0; i < textCount; i++)
        {
            _texts[i] = Transform.GetChild(i).Owner.GetComponent<UIText>()!;
            _texts[i].ReserveLayout(LongestReward, RewardLines);
            // Laid out once now, so even a run with no screen meets its text metrics with the level.
            _ = _texts[i].LineCount;
            _running[i] = RoutineHandle.None;
            _rises[i] = new Rise(this, _texts[i]);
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
        _running[i] = StartRoutine(_rises[i].Restart(pos, st, riseHeight));
    }

    /// <summary>Rises for 30 frames, fading over the second half, then goes back out of sight.</summary>
    private sealed class Rise(PlusPointScript owner, UIText text) : IEnumerator
    {
        private const int Frames = 30;
        private UIRect? _rect;
        private Vector3 _pos;
        private string _st = "";
        private float _height;
        private Vector2 _target;
        private int _i = Frames + 1;

        public object? Current => null;

        public IEnumerator Restart(Vector3 pos, string st, float riseHeight)
        {
            _pos = pos;
            _st = st;
            _height = riseHeight;
            _i = -1;
            return this;
        }

        public bool MoveNext()
        {
            if (_i < 0)
            {
                _rect = text.GetComponent<UIRect>()!;
                text.Text = _st;
                // Over the field only: a reward earned far up the view rises less rather than over the HUD.
                var half = text.UnitSize * text.EffectiveFontSize * 0.5f;
                var s = HudLayout.InPlayArea(ScreenToCanvas(_rect, _pos), half);
                _target = HudLayout.InPlayArea(new Vector2(s.X, s.Y - _height), half);
                text.Alpha = 1;
                _rect.CanvasPosition = s;
                _i = 0;
            }
            if (_i < Frames)
            {
                var p = _rect!.CanvasPosition;
                _rect.CanvasPosition = p + (_target - p) * 0.15f;
                if (_i >= 15) text.Alpha = 1f - (_i / 30f - 0.5f) * 2f;
                _i++;
                return true;
            }
            if (_i == Frames)
            {
                _rect!.CanvasPosition = owner.tempStart;
                // Out of sight even where a letterbox bar shows the resting place.
                text.Alpha = 0;
                _i++;
            }
            return false;
        }

        public void Reset() => _i = -1;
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
