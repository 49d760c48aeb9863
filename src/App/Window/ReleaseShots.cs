using Gridiron.Game;

namespace Gridiron.App.Window;

/// <summary>
/// Saves the picture each time the finger lets go for a throw: what the player saw when he
/// chose the receiver. Names carry the level and a running count.
/// </summary>
internal sealed class ReleaseShots(string folder)
{
    private PlayerScript? _thrower;
    private bool _due;
    private int _count;

    /// <summary>Call after each game frame: notes a throw that began in it.</summary>
    public void AfterStep()
    {
        var holder = GCM.inst?.current;
        var thrower = holder is { throwing: true } ? holder : null;
        if (thrower != null && thrower != _thrower) _due = true;
        _thrower = thrower;
    }

    /// <summary>Call once the frame is drawn, before it is shown.</summary>
    public void AfterDraw()
    {
        if (!_due) return;
        _due = false;
        var path = Path.Combine(folder, $"level{GCM.cl:00}-throw{++_count:000}.png");
        if (!Screenshots.Write(path)) Console.Error.WriteLine($"could not write a screenshot to {path}");
    }
}
