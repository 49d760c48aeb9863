namespace Gridiron.Game;

/// <summary>The tag names the field's surfaces and pickups are known by.</summary>
internal static class FieldTags
{
    public const string Platform = "Platform";
    public const string Rail = "Rail";
    public const string RailDet = "RailDet";
    public const string Ball = "Ball";
    public const string Bonus = "Bonus";
    public const string Enemy = "Enemy";
    public const string Obs = "Obs";
}
