using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Keeps the active canvases, walks their trees into draw order and handles the finger for
/// them once per frame, before the scene's callbacks. A press that lands on a button, a scroll
/// view or a raycast-target image is the UI's for its whole gesture: <see cref="Finger.ConsumedByUi"/>
/// stays set from the press to the release, so it is never also a play tap.
/// </summary>
public static class UiSystem
{
    /// <summary>Finger travel (canvas units) after which a press on a scroll view becomes a drag.</summary>
    public const float DragThreshold = 18f;

    private static readonly List<Canvas> ActiveCanvases = new();
    private static readonly List<UiNode> InputNodes = new();
    private static readonly List<RectF> InputClips = new();
    private static bool _subscribed;

    private static bool _gesture;
    private static UIButton? _button;
    private static UIScrollView? _scroll;
    private static Vector2 _pressAt, _lastAt;
    private static float _scrollStart;

    public static IReadOnlyList<Canvas> Canvases => ActiveCanvases;
    /// <summary>The button held by the current gesture, if any.</summary>
    public static UIButton? HeldButton => _button;
    /// <summary>The current gesture began on the UI.</summary>
    public static bool GestureOnUi => _gesture;

    internal static void Register(Canvas canvas)
    {
        if (!_subscribed)
        {
            EngineLoop.BeforeFrame += ProcessInput;
            _subscribed = true;
        }
        if (ActiveCanvases.Contains(canvas)) return;
        ActiveCanvases.Add(canvas);
        Resort();
    }

    internal static void Unregister(Canvas canvas) => ActiveCanvases.Remove(canvas);

    internal static void Resort()
    {
        // Insertion sort: stable, and the list is tiny.
        for (var i = 1; i < ActiveCanvases.Count; i++)
        {
            var c = ActiveCanvases[i];
            int j = i - 1;
            while (j >= 0 && ActiveCanvases[j].SortOrder > c.SortOrder) { ActiveCanvases[j + 1] = ActiveCanvases[j]; j--; }
            ActiveCanvases[j + 1] = c;
        }
    }

    /// <summary>Forgets canvases and the gesture and stops listening; runs on every scene teardown.</summary>
    public static void Reset()
    {
        ActiveCanvases.Clear();
        InputNodes.Clear();
        InputClips.Clear();
        _button?.SetPressed(false);
        _button = null;
        _scroll = null;
        _gesture = false;
        if (_subscribed) EngineLoop.BeforeFrame -= ProcessInput;
        _subscribed = false;
    }

    /// <summary>
    /// The test the game's screens use: centred on the rectangle's position, half-sizes are its
    /// width and height times the canvas scale times its own horizontal scale, bounds inclusive.
    /// </summary>
    public static bool ContainsInRect(UIRect rt, Vector2 screenPoint)
    {
        float k = (rt.Canvas?.Scale ?? 1f) * rt.LocalScale.X;
        var size = rt.Size;
        float hw = size.X * k * 0.5f, hh = size.Y * k * 0.5f;
        var p = rt.Position;
        return screenPoint.X >= p.X - hw && screenPoint.X <= p.X + hw && screenPoint.Y >= p.Y - hh && screenPoint.Y <= p.Y + hh;
    }

    // ---- the walk ----

    /// <summary>Every visible rectangle of the active canvases, in draw order (later on top).</summary>
    public static void BuildDrawList(List<UiNode> nodes, List<RectF> clips)
    {
        nodes.Clear();
        clips.Clear();
        for (var i = 0; i < ActiveCanvases.Count; i++)
        {
            var canvas = ActiveCanvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            Canvas.Fit(Screen.Width, Screen.Height, out var scale, out var offset);
            var toScreen = Matrix3x2.CreateScale(scale) * Matrix3x2.CreateTranslation(offset);
            var state = new WalkState { ToScreen = toScreen, ParentRect = new RectF(0, 0, Canvas.ReferenceWidth, Canvas.ReferenceHeight), Alpha = 1, Shade = 1, Clip = -1, Raycast = true, Interactable = true, Scale = scale };
            Walk(canvas.Transform, canvas.Transform, state, nodes, clips);
        }
    }

    private struct WalkState
    {
        public Matrix3x2 ToScreen;
        public RectF ParentRect;
        public float Alpha, Shade, Scale;
        public int Clip;
        public bool Raycast, Interactable;
    }

    private static void Walk(Transform root, Transform t, WalkState s, List<UiNode> nodes, List<RectF> clips)
    {
        var obj = t.Owner;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (t != root && obj.GetComponent<Canvas>() != null) return; // a nested canvas draws on its own
        var rect = obj.GetComponent<UIRect>();
        if (rect != null)
        {
            rect.ComputeLocal(s.ParentRect, out var toParent, out var local);
            var m = toParent * s.ToScreen;
            if (obj.GetComponent<UIGroup>() is { IsActiveAndEnabled: true } g)
            {
                s.Alpha *= g.Alpha;
                s.Raycast &= g.BlocksRaycasts;
                s.Interactable &= g.Interactable;
            }
            var button = obj.GetComponent<UIButton>();
            if (button is { IsActiveAndEnabled: false }) button = null;
            if (button is { IsPressed: true }) s.Shade *= button.PressedShade;
            var scroll = obj.GetComponent<UIScrollView>();
            if (scroll is { IsActiveAndEnabled: false }) scroll = null;
            var image = obj.GetComponent<UIImage>();
            var text = obj.GetComponent<UIText>();
            nodes.Add(new UiNode
            {
                Rect = rect,
                Image = image is { Enabled: true } ? image : null,
                Text = text is { Enabled: true } ? text : null,
                Button = button,
                Scroll = scroll,
                LocalToScreen = m,
                LocalRect = local,
                Alpha = s.Alpha,
                Shade = s.Shade,
                Clip = s.Clip,
                Raycast = s.Raycast,
                Interactable = s.Interactable,
                CanvasScale = s.Scale,
            });
            if (scroll != null)
            {
                var bounds = UIRect.Bounds(m, local);
                clips.Add(s.Clip >= 0 ? clips[s.Clip].Intersect(bounds) : bounds);
                s.Clip = clips.Count - 1;
            }
            s.ToScreen = m;
            s.ParentRect = local;
        }
        var n = t.ChildCount;
        for (var i = 0; i < n; i++) Walk(root, t.GetChild(i), s, nodes, clips);
    }

    // ---- input ----

    /// <summary>The topmost target under a screen point this frame, or -1; fills the shared node list.</summary>
    private static int HitTest(Vector2 p)
    {
        BuildDrawList(InputNodes, InputClips);
        for (var i = InputNodes.Count - 1; i >= 0; i--)
        {
            var n = InputNodes[i];
            if (!n.Raycast) continue;
            bool target = n.Button != null || n.Scroll != null || n.Image is { RaycastTarget: true };
            if (!target) continue;
            if (n.Clip >= 0 && !InputClips[n.Clip].Contains(p)) continue;
            if (UIRect.Contains(n.LocalToScreen, n.LocalRect, p)) return i;
        }
        return -1;
    }

    /// <summary>True when a raycast target of an active canvas lies under the screen point.</summary>
    public static bool IsOverUi(Vector2 screenPoint) => HitTest(screenPoint) >= 0;

    /// <summary>Runs once per frame from the engine loop (hosts do not call it; tests may).</summary>
    public static void ProcessInput()
    {
        var pos = Finger.Position;
        if (Finger.Pressed)
        {
            if (_gesture) EndGesture(pos, fire: false);
            BeginGesture(pos);
        }
        if (_gesture)
        {
            Finger.ConsumedByUi = true;
            Track(pos);
            if (Finger.Released || !Finger.IsDown) EndGesture(pos, fire: true);
        }
        for (var i = 0; i < ActiveCanvases.Count; i++) CoastAll(ActiveCanvases[i].Transform);
    }

    private static void BeginGesture(Vector2 pos)
    {
        int hit = HitTest(pos);
        if (hit < 0) return;
        _gesture = true;
        _pressAt = _lastAt = pos;
        var node = InputNodes[hit];
        // The press belongs to the nearest button and scroll view at or above the hit.
        int depthLimit = 64;
        for (var t = node.Rect.Transform; t != null && depthLimit-- > 0; t = t.Parent)
        {
            var o = t.Owner;
            if (_button is null && o.GetComponent<UIButton>() is { IsActiveAndEnabled: true } b && _scroll is null)
                _button = b;
            if (_scroll is null && o.GetComponent<UIScrollView>() is { IsActiveAndEnabled: true } sv)
                _scroll = sv;
            if (o.GetComponent<Canvas>() != null) break;
        }
        if (_button != null && !(node.Interactable && _button.Interactable)) _button = null;
        _button?.SetPressed(true);
        if (_scroll != null) { _scrollStart = _scroll.Offset; _scroll.Velocity = 0; }
    }

    private static void Track(Vector2 pos)
    {
        if (_button != null)
        {
            if (!_button.IsActiveAndEnabled || !_button.Interactable) { _button.SetPressed(false); _button = null; }
            else _button.SetPressed(IsInside(_button, pos));
        }
        if (_scroll != null)
        {
            if (!_scroll.IsActiveAndEnabled) { _scroll.Dragging = false; _scroll = null; return; }
            float scale = _scroll.Viewport?.Canvas?.Scale ?? 1f;
            float dy = (pos.Y - _pressAt.Y) / scale;
            if (!_scroll.Dragging && MathF.Abs(dy) > DragThreshold)
            {
                _scroll.Dragging = true;
                _button?.SetPressed(false);
                _button = null; // a drag is never a click
            }
            if (_scroll.Dragging)
            {
                float before = _scroll.Offset;
                _scroll.Offset = _scrollStart - dy;
                _scroll.Velocity = _scroll.Offset - before;
            }
        }
        _lastAt = pos;
    }

    private static bool IsInside(UIButton b, Vector2 pos)
    {
        if (b.Rect is not { } r) return false;
        float keep = r.PressScale;
        r.PressScale = 1f;
        bool inside = r.ContainsScreenPoint(pos);
        r.PressScale = keep;
        return inside;
    }

    private static void EndGesture(Vector2 pos, bool fire)
    {
        var b = _button;
        bool click = fire && b != null && b.IsActiveAndEnabled && b.Interactable && IsInside(b, pos);
        b?.SetPressed(false);
        _button = null;
        if (_scroll != null) _scroll.Dragging = false;
        _scroll = null;
        _gesture = false;
        if (click) b!.Click();
    }

    private static void CoastAll(Transform t)
    {
        var o = t.Owner;
        if (!o.ActiveInHierarchy) return;
        if (o.GetComponent<UIScrollView>() is { IsActiveAndEnabled: true } sv) sv.Coast();
        var n = t.ChildCount;
        for (var i = 0; i < n; i++) CoastAll(t.GetChild(i));
    }
}
