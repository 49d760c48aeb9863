using System.Numerics;
using Gridiron.App.Autoplay;
using Gridiron.Engine;

namespace Gridiron.App.Monkey;

/// <summary>
/// Random finger input over whatever screen is up: taps and long drags anywhere, taps on the
/// buttons that are showing, pauses, and now and then a stretch of the built-in player so play
/// also reaches the later screens (the bonus stage, the complete screen and its offers).
/// Its own random stream, seeded from the run's seed, leaves the game's untouched.
/// </summary>
public sealed class MonkeyFinger
{
    private enum Spell { Idle, Tap, Drag, Autoplay }

    /// <summary>Most pixels a drag moves in a frame, as a quick finger does.</summary>
    public const float MaxDragStep = 40f;
    /// <summary>Longest tap, drag, pause and stretch of the built-in player, in frames.</summary>
    public const int MaxTapFrames = 6, MaxDragFrames = 240, MaxIdleFrames = 45, MaxAutoplayFrames = 2400;

    private readonly AutoPlayer _player = new();
    private readonly List<UIButton> _buttons = new();
    private ulong _state;
    private Spell _spell;
    private int _left;
    private bool _down, _lift;
    private Vector2 _at, _velocity;
    private Scene? _scanned;
    private int _sinceScan, _scannedComponents;

    public MonkeyFinger(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E5CCUL;

    /// <summary>The finger for the next frame.</summary>
    public FingerSample Next()
    {
        // The built-in player never leaves the shop or the settings: hand back at once.
        if (_spell == Spell.Autoplay && StuckWatch.ScreenName() is "shop" or "settings" or "privacy") _left = 0;
        if (_left <= 0) Choose();
        if (_lift)
        {
            // A new press needs the finger up for a frame, or it would only continue the last one.
            _lift = _down = false;
            return new FingerSample { Position = _at };
        }
        _left--;
        switch (_spell)
        {
            case Spell.Autoplay:
                var s = _player.Next();
                _down = s.Down;
                return s;
            case Spell.Drag:
                if (Chance(0.1f)) _velocity = RandomStep();
                _at = Vector2.Clamp(_at + _velocity, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
                break;
        }
        // The last frame of a press lifts it, so every press ends in a release.
        _down = _spell is Spell.Tap or Spell.Drag && _left > 0;
        return _down ? new FingerSample { Down = true, Position = _at } : new FingerSample { Position = _at };
    }

    private void Choose()
    {
        bool playing = Gridiron.Game.GCM.Playing;
        float r = Float();
        // On the field the finger mostly plays; elsewhere it mostly presses what it sees.
        float button = playing ? 0.15f : 0.6f, tap = playing ? 0.2f : 0.2f, drag = playing ? 0.4f : 0.05f, auto = 0.08f;
        if (r < auto) { _spell = Spell.Autoplay; _left = Int(300, MaxAutoplayFrames); return; }
        r -= auto;
        if (r < button && PickButton(out var at)) { Press(Spell.Tap, at, Int(2, MaxTapFrames)); return; }
        r -= button;
        if (r < tap) { Press(Spell.Tap, AnyPoint(), Int(2, MaxTapFrames)); return; }
        r -= tap;
        if (r < drag) { Press(Spell.Drag, AnyPoint(), Int(5, MaxDragFrames)); _velocity = RandomStep(); return; }
        _spell = Spell.Idle;
        _left = Int(1, MaxIdleFrames);
    }

    private void Press(Spell spell, Vector2 at, int frames)
    {
        _spell = spell;
        _at = at;
        _left = frames;
        _lift = _down;
    }

    private bool PickButton(out Vector2 at)
    {
        at = default;
        var scene = Scene.Current;
        // Screens are built the first time they show: a button made since the last look is looked for too.
        if (scene != _scanned || (scene?.ComponentCount ?? 0) != _scannedComponents || ++_sinceScan > 300)
        {
            _scanned = scene;
            _scannedComponents = scene?.ComponentCount ?? 0;
            _sinceScan = 0;
            _buttons.Clear();
            scene?.FindAll(_buttons);
        }
        int shown = 0;
        foreach (var b in _buttons) if (Shown(b)) shown++;
        if (shown == 0) return false;
        int k = Int(0, shown);
        foreach (var b in _buttons)
        {
            if (!Shown(b)) continue;
            if (k-- == 0) { at = b.Rect!.ScreenBounds.Center; return true; }
        }
        return false;
    }

    private static bool Shown(UIButton b) =>
        !b.IsDestroyed && b.Interactable && b.Owner.ActiveInHierarchy && b.Rect is { } r && r.ScreenBounds.Width > 1
        && r.ScreenBounds.Center is var c && c.X >= 0 && c.Y >= 0 && c.X < Screen.Width && c.Y < Screen.Height;

    private Vector2 AnyPoint() => new(Float() * (Screen.Width - 1), Float() * (Screen.Height - 1));

    private Vector2 RandomStep() => new((Float() * 2 - 1) * MaxDragStep, (Float() * 2 - 1) * MaxDragStep);

    private bool Chance(float p) => Float() < p;

    private int Int(int a, int b) => a + (int)(Float() * (b - a));

    // SplitMix64: small, and the same numbers on every machine.
    private float Float()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return ((z ^ (z >> 31)) >> 40) / (float)(1UL << 24);
    }
}
