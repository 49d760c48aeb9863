using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.App.Window;

/// <summary>
/// Collects the raw finger states seen at every input poll and hands one sample to each game
/// frame, so a press and release that both fall between two game frames still reach the game
/// as a tap.
/// </summary>
public sealed class FingerQueue
{
    private bool _down, _reportedDown, _pressedSince, _releasedAfterPress;
    private Vector2 _position;
    private int _touches;

    /// <summary>The finger is down as of the last poll.</summary>
    public bool IsDown => _down;

    /// <summary>One poll of the pointer; position in game-view pixels.</summary>
    public void Observe(bool down, Vector2 position, int touchCount)
    {
        // A lift not yet reported keeps the place it was lifted at (a tap lands where it was made).
        if (!down && !_down && _releasedAfterPress) return;
        if (down && !_down) { _pressedSince = true; _releasedAfterPress = false; }
        if (!down && _down && _pressedSince) _releasedAfterPress = true;
        _down = down;
        _position = position;
        _touches = touchCount;
    }

    /// <summary>The sample for the next game frame; clears what it reported.</summary>
    public FingerSample Take()
    {
        if (_reportedDown && _down && _pressedSince)
        {
            // Lifted and pressed again since the last frame: report the lift now, the new press next frame.
            _reportedDown = false;
            _pressedSince = false;
            _releasedAfterPress = false;
            return new FingerSample { Down = false, Position = _position, TouchCount = 0 };
        }
        var s = new FingerSample
        {
            Down = _down,
            Position = _position,
            TouchCount = _touches,
            // A whole tap since the last frame, which the frame would otherwise never see.
            TappedWithinFrame = !_reportedDown && !_down && _pressedSince && _releasedAfterPress,
        };
        _reportedDown = _down;
        _pressedSince = false;
        _releasedAfterPress = false;
        return s;
    }
}
