using System.Numerics;

namespace Gridiron.App.Autoplay;

/// <summary>
/// One frame's picture as a person takes it in: which screen is up, its buttons and HUD text, and
/// the drawn things that are in view and not under the HUD, where they stand on the field (the
/// eye reads depth from the picture). Whatever is off the view or under the HUD is missing.
/// </summary>
public sealed class Sight
{
    public const int MaxThings = 64, MaxButtons = 16;

    /// <summary>A drawn character: an identity the eye keeps from frame to frame, where he stands, where his body faces.</summary>
    public struct Figure
    {
        public int Id;
        public Vector3 At;
        public Vector3 Facing;
        public bool Standing;
    }

    /// <summary>A wall seen from above: its middle line and half its thickness.</summary>
    public struct Wall
    {
        public Vector2 A, B;
        public float HalfWidth;
    }

    public int Frame;
    public bool Menu, Play;
    /// <summary>The level the HUD names (0 for the tutorial), or -1 when no level text is up.</summary>
    public int Level = -1;
    public bool BallSeen;
    public Vector3 Ball;
    /// <summary>The finish stage's entry, when it is in view.</summary>
    public bool BonusSeen;
    public Vector3 Bonus;

    public readonly Figure[] Mates = new Figure[MaxThings];
    public int MateCount;
    public readonly Vector3[] Defenders = new Vector3[MaxThings];
    public int DefenderCount;
    public readonly (Vector3 at, float mult)[] Targets = new (Vector3, float)[MaxThings];
    public int TargetCount;
    public readonly Wall[] Walls = new Wall[MaxThings];
    public int WallCount;
    /// <summary>The buttons that are up: name, window rectangle, and whether they take a press.</summary>
    public readonly (string name, Engine.RectF rect, bool pressable)[] Buttons = new (string, Engine.RectF, bool)[MaxButtons];
    public int ButtonCount;

    public void Clear()
    {
        Menu = Play = BallSeen = BonusSeen = false;
        Level = -1;
        MateCount = DefenderCount = TargetCount = WallCount = ButtonCount = 0;
    }

    /// <summary>The centre of the button of that name, when it is up.</summary>
    public bool Button(string name, out Vector2 at)
    {
        for (var i = 0; i < ButtonCount; i++)
            if (Buttons[i].pressable && Buttons[i].name == name) { at = Buttons[i].rect.Center; return true; }
        at = default;
        return false;
    }

    /// <summary>Whether a window point lies on any button that is up.</summary>
    public bool OnButton(Vector2 p)
    {
        for (var i = 0; i < ButtonCount; i++)
            if (Buttons[i].rect.Contains(p)) return true;
        return false;
    }
}
