using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Which defenders of a level carry a tower of riders (the stacked cohort only).</summary>
public static class StackTowers
{
    public const int MinTowers = 4, MaxTowers = 7;

    /// <summary>Puts riders on 4 to 7 different defenders, never on one standing on a rail stretch.</summary>
    public static void Build(List<EnemyScript> enemies)
    {
        var eligible = new List<EnemyScript>(enemies.Count);
        foreach (var e in enemies)
            if (!e.onRailPlatform) eligible.Add(e);
        int n = Rng.Range(MinTowers, MaxTowers + 1);
        foreach (int i in MF.RandomPopNumbers(n, eligible.Count, false)) eligible[i].MakeStackEnemies();
    }
}
