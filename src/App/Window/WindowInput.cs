using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// Reads raylib's input at every poll (the drawn frame's and the pacer's in between) into the
/// finger queue and into requests the host acts on between game frames. Each poll clears
/// raylib's own close flag, so a close seen at any poll is latched here.
/// </summary>
internal sealed class WindowInput
{
    private readonly FingerQueue _finger;
    private readonly KeyFinger _keys = new();
    private Vector2 _lastMouse;
    private bool _mouseSeen;
    private double _lastPoll = double.NaN;

    public WindowInput(FingerQueue finger) => _finger = finger;

    public bool CloseRequested { get; private set; }
    public bool PauseRequested, FullscreenRequested, ShotRequested, FeverRequested, MuteRequested, TapFocusRequested;
    /// <summary>Focus moves asked since the last frame (+1 next, -1 previous).</summary>
    public int FocusStep;
    /// <summary>The keys or the pad are the finger, so the focused button is shown.</summary>
    public bool KeysActive => _keys.Active;

    public void Poll(ViewRect view, double now)
    {
        if (Raylib.WindowShouldClose()) CloseRequested = true;
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        bool hold = Raylib.IsKeyDown(KeyboardKey.Space);
        int focus = 0;
        bool tap = false, quickSpace = false;
        // The queue, not the pressed state: a key pressed and let go within one poll is still there.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (k)
            {
                case KeyboardKey.F4 when alt: CloseRequested = true; break; // without a window manager to do it
                case KeyboardKey.Escape: PauseRequested = true; break;
                case KeyboardKey.F11: FullscreenRequested = true; break;
                case KeyboardKey.F12: ShotRequested = true; break;
                case KeyboardKey.G: FeverRequested = true; break;
                case KeyboardKey.M: MuteRequested = true; break;
                case KeyboardKey.Tab: focus += shift ? -1 : 1; break;
                case KeyboardKey.Up: focus--; break;
                case KeyboardKey.Down: focus++; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: tap = true; break;
                case KeyboardKey.Space: quickSpace = !hold; break;
            }
        }
        float sideways = (Raylib.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (Raylib.IsKeyDown(KeyboardKey.Left) ? 1f : 0f);

        const int pad = 0;
        if (Raylib.IsGamepadAvailable(pad))
        {
            hold |= Raylib.IsGamepadButtonDown(pad, GamepadButton.RightFaceDown);
            float stick = Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX);
            if (MathF.Abs(stick) >= KeyFinger.StickDeadZone) sideways += stick;
            sideways += (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceRight) ? 1f : 0f) - (Raylib.IsGamepadButtonDown(pad, GamepadButton.LeftFaceLeft) ? 1f : 0f);
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceUp)) focus--;
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.LeftFaceDown)) focus++;
            tap |= Raylib.IsGamepadButtonPressed(pad, GamepadButton.RightFaceLeft);
            if (Raylib.IsGamepadButtonPressed(pad, GamepadButton.MiddleRight)) PauseRequested = true;
        }
        FocusStep += focus;
        TapFocusRequested |= tap;

        var mouse = Raylib.GetMousePosition();
        bool mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        int touches = Raylib.GetTouchPointCount();
        bool mouseUsed = mouseDown || touches > 0 || (_mouseSeen && Vector2.DistanceSquared(mouse, _lastMouse) > 4f);
        _lastMouse = mouse;
        _mouseSeen = true;
        float seconds = double.IsNaN(_lastPoll) ? 0f : (float)(now - _lastPoll);
        _lastPoll = now;
        _keys.Update(hold, sideways, focus != 0 || tap || quickSpace, mouseUsed, seconds);

        if (quickSpace) Tap(_keys.Position(view.Width, view.Height));
        else if (_keys.Active) _finger.Observe(_keys.Down, _keys.Position(view.Width, view.Height), 0);
        else if (touches > 0) _finger.Observe(true, view.ToView(Raylib.GetTouchPosition(0)), touches);
        else _finger.Observe(mouseDown, view.ToView(mouse), 0);
    }

    /// <summary>A whole tap at a point of the view (Enter on the focused button), unless the finger is down.</summary>
    public void Tap(Vector2 at)
    {
        if (_finger.IsDown) return;
        _finger.Observe(true, at, 0);
        _finger.Observe(false, at, 0);
    }

    /// <summary>Reads and clears a request.</summary>
    public static bool Take(ref bool request)
    {
        bool was = request;
        request = false;
        return was;
    }
}
