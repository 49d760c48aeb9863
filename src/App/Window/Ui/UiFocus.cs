using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.App.Window.Ui;

/// <summary>
/// Which button Enter (or the pad's X) taps: one of the buttons that can be pressed on the
/// topmost canvas showing any. It starts on the biggest (the screen's main action); Tab and
/// up/down move it in draw order.
/// </summary>
public sealed class UiFocus
{
    private readonly List<(UIButton Button, RectF Rect)> _candidates = new(32);

    public UIButton? Focused { get; private set; }
    /// <summary>The focused button on screen (view pixels), as last drawn.</summary>
    public RectF FocusedRect { get; private set; }

    /// <summary>Takes the candidates from a frame's draw list, then moves the focus by step.</summary>
    public void Update(IReadOnlyList<UiNode> nodes, int step, float screenArea)
    {
        _candidates.Clear();
        Canvas? top = null;
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Button is not { Interactable: true } b || !n.Interactable || !n.Raycast || n.Alpha < 0.05f) continue;
            var canvas = n.Rect.Canvas;
            if (top != null && canvas != top) continue;
            var r = n.UnrotatedScreenRect;
            // A screen-wide catcher (tap anywhere to resume) is not a control to walk to.
            if (r.Width * r.Height > screenArea * 0.5f) continue;
            top ??= canvas;
            _candidates.Insert(0, (b, r));
        }
        if (_candidates.Count == 0) { Focused = null; return; }
        int at = IndexOf(Focused);
        if (at < 0) at = Biggest();
        if (step != 0) at = ((at + step) % _candidates.Count + _candidates.Count) % _candidates.Count;
        (Focused, FocusedRect) = _candidates[at];
    }

    /// <summary>Where a tap on the focused button lands, in view pixels.</summary>
    public bool TryCentre(out Vector2 at)
    {
        at = FocusedRect.Center;
        return Focused != null;
    }

    private int IndexOf(UIButton? b)
    {
        if (b is null) return -1;
        for (var i = 0; i < _candidates.Count; i++) if (_candidates[i].Button == b) return i;
        return -1;
    }

    private int Biggest()
    {
        int best = 0;
        float area = -1f;
        for (var i = 0; i < _candidates.Count; i++)
        {
            var r = _candidates[i].Rect;
            if (r.Width * r.Height > area) { area = r.Width * r.Height; best = i; }
        }
        return best;
    }
}
