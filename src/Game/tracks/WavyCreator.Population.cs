/*
 * Lays out what stands on a segment by walking a cursor along local z. PlaceFirstMate puts a
 * team-mate at z 5, then PlaceRemainingMates alternates runs of formations and obstacles with
 * further team-mates until placementLength or the step limit is reached, and finally makes sure a
 * team-mate closes the segment. _lastMate and _lastMateZ carry the chain's latest link between the
 * two, so the first must run before the second. The strip and any rail must already be built,
 * because heights and the rail's span are read from them.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The segment's population: its chain of team-mates with room left between them.</summary>
public sealed partial class WavyCreator
{
    public const int MaxPlacementSteps = 20;

    public List<Transform> lastEnemyPack = new();
    public Transform? lastGrid;
    /// <summary>The team-mates this segment made, in chain order.</summary>
    public readonly List<PlayerScript> mates = new();

    private PlayerScript? _lastMate;
    private float _lastMateZ;

    /// <summary>Gap before a team-mate or an obstacle; later levels pack closer.</summary>
    public static float BehindNormalDst(int level) => level switch
    {
        0 => 35f,
        <= 9 => 22.5f,
        <= 15 => 19f,
        _ => 16f,
    };

    /// <summary>Distance between a team-mate and the next defender formation.</summary>
    public static float BehindPlayerEnemyDst(int level) => level switch
    {
        <= 2 => Rng.Range(55f, 60f),
        <= 5 => Rng.Range(50f, 60f),
        <= 7 => Rng.Range(45f, 60f),
        <= 14 => Rng.Range(45f, 55f),
        _ => Rng.Range(45f, 50f),
    };

    public float BehindNormalDst() => BehindNormalDst(GCM.cl);
    public float BehindPlayerEnemyDst() => BehindPlayerEnemyDst(GCM.cl);

    /// <summary>
    /// Keeps 2 units clear of each edge: a halfWidth of 10 gives x from -8 to 8.
    /// </summary>
    private float RandomSide() => Rng.Range(2f - halfWidth, halfWidth - 2f);

    private PlayerScript? PlaceFirstMate()
    {
        var plat = Transform.Parent ?? Transform;
        var mate = Mate(5f, RandomSide(), false, plat);
        _lastMate = mate;
        _lastMateZ = 5f;
        return mate;
    }

    private void PlaceRemainingMates(PlayerScript? first)
    {
        int level = GCM.cl;
        var plat = Transform.Parent ?? Transform;
        // Two to four items go between team-mates, as the upper bound is exclusive.
        int before = Rng.Range(2, 5);
        var kinds = new List<int> { 0, 1, 2 };
        kinds.Shuffle();
        int kindAt = 0;
        float cursor = 5f;
        int j = 0;
        bool railMatePlaced = false, lastWasEnemy = false;
        float railStart = hasRail ? railStartEnd[0].Y : 0, railEnd = hasRail ? railStartEnd[1].Y : 0;

        for (var step = 0; step < MaxPlacementSteps; step++)
        {
            float d = cursor - _lastMateZ;
            bool inRail = hasRail && cursor >= railStart && cursor <= railEnd;
            // A new team-mate needs enough items since the last one, more than 50 units of
            // distance, and, inside the rail's span, that no rail mate has been placed yet.
            if (j >= before && d > 50 && !(inRail && railMatePlaced))
            {
                before = Rng.Range(2, 5);
                cursor += BehindNormalDst(level);
                if (cursor >= placementLength) break;
                var mate = Mate(cursor, RandomSide(), false, plat);
                if (hasRail && cursor > railStart && cursor < railEnd)
                {
                    // A team-mate landing inside the rail's span is sent to the ground 1 unit
                    // before its start, and the latest formation is pushed 40 forward.
                    mate?.StartRoutine(mate.DesignatedShift(SurfacePoint(railStartEnd[0].X, railStart - 1)));
                    var push = Transform.Forward * 40f;
                    foreach (var e in lastEnemyPack) if (!e.Owner.IsDestroyed) e.Position += push;
                    railMatePlaced = true;
                }
                _lastMate = mate;
                _lastMateZ = cursor;
                j = 0;
                lastWasEnemy = false;
                continue;
            }

            // Kinds are dealt like a shuffled deck, so each of the three turns up once before the
            // deck is mixed again.
            if (kindAt >= kinds.Count) { kinds.Shuffle(); kindAt = 0; }
            int kind = kinds[kindAt++];
            float gap;
            if (kind == 0)
            {
                float enemyDst = BehindPlayerEnemyDst(level);
                // Keeps defenders about enemyDst from the last team-mate without crowding the
                // previous item. At level 5 with enemyDst 55, d = 25 gives a gap of 30, while d =
                // 40 would leave 15 and is raised to 22.5.
                gap = j > 0 ? MathF.Min(MathF.Max(BehindNormalDst(level), enemyDst - d), enemyDst) : enemyDst;
            }
            else gap = BehindNormalDst(level);
            float at = cursor + gap;
            if (at >= placementLength) break;
            // The third kind is a big pattern, reduced to a small one at level 0 or when the last
            // big grid starts less than 90 behind.
            float depth = kind switch
            {
                0 => MakeEnemy(at),
                1 => MakeObs(at, true),
                _ => MakeObs(at, level == 0 || (lastGrid != null && at - lastGrid.LocalPosition.Z < 90f)),
            };
            cursor = at + depth;
            lastWasEnemy = kind == 0;
            j++;
            if (cursor >= placementLength) break;
        }

        // Defenders need a receiver beyond them, and a last team-mate more than 45 short leaves
        // too long a gap; either case adds a closing team-mate. Otherwise the existing one is
        // marked last.
        if (lastWasEnemy || _lastMateZ < placementLength - 45f)
        {
            float b = final ? 8f : 2f;
            Mate(placementLength + 2f, Rng.Range(b - halfWidth, halfWidth - b), true, Transform);
        }
        else if (_lastMate is { } lastMate)
        {
            lastMate.last = true;
            if (final)
            {
                var end = SurfacePoint(Rng.Range(8f - halfWidth, halfWidth - 8f), placementLength + 2f);
                var carrier = _lastMate.Transform.Parent ?? _lastMate.Transform;
                carrier.Position = Director.CheckHeight(end);
            }
        }
    }

    private PlayerScript? Mate(float z, float x, bool last, Transform plat)
    {
        var pos = SurfacePoint(x, z);
        var mate = Director.InstantiatePlayer(pos, last, plat, this);
        if (mate != null) mates.Add(mate);
        return mate;
    }
}
