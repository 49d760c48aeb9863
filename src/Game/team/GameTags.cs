using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Tags the scenes, templates and code share.</summary>
public static class GameTags
{
    public const string Ball = "Ball";
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Obs = "Obs";
    public const string SmallObs = "SmallObs";
    public const string Platform = "Platform";
    public const string Rail = "Rail";
    public const string RailDet = "RailDet";
    public const string Ramp = "Ramp";
    public const string Bonus = "Bonus";
    public const string PostHolo = "PostHolo";
}

/// <summary>The game's own layers, named once per process.</summary>
public static class GameLayers
{
    public const string CatchRange = "pp";
    public const string Ragdoll = "Ragdoll";

    public static int CatchRangeLayer => Ensure(CatchRange, 8);
    public static int RagdollLayer => Ensure(Ragdoll, 9);

    private static int Ensure(string name, int preferred)
    {
        int l = Layers.NameToLayer(name);
        if (l >= 0) return l;
        for (var i = preferred; i < 32; i++)
        {
            if (Layers.LayerToName(i) != null) continue;
            Layers.Name(i, name);
            return i;
        }
        return preferred;
    }
}

/// <summary>The track surface below a point.</summary>
public static class TrackProbe
{
    /// <summary>The "Platform" point under pos (searched from 50 above), or pos where there is none.</summary>
    public static System.Numerics.Vector3 HeightAt(System.Numerics.Vector3 pos)
    {
        var mask = GCM.inst?.defaultLayer ?? Layers.GetMask("Default");
        if (Physics.Raycast(pos + System.Numerics.Vector3.UnitY * 50, -System.Numerics.Vector3.UnitY, out var hit, 100, mask)
            && hit.Collider.Owner.CompareTag(GameTags.Platform))
            return hit.Point;
        return pos;
    }
}
