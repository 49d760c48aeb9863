using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The other side of the field, built in code: the defender, the formations they line up in,
/// the fence and wall pieces, and the patterns those pieces are laid out in.
/// Contracts the population and the ball rely on:
/// - Defender: root tagged "Enemy" with EnemyScript, Animator and agent; child 0 the body,
///   child 1 the ragdoll puppet (off until the defender goes down).
/// - Formations: five groups (children 0-4), each a set of variants, each variant a set of
///   marker points in segment space. Groups 0-1 are the rare light looks, 2-4 the usual ones.
/// - Patterns: each child a pattern (inactive until chosen), each of its children a line of
///   marker points; pieces are laid between consecutive markers.
/// - Fence piece: one unit long along its z; trigger box, SmallObsScript; smashed, it splinters into debris.
/// - Wall piece: one unit long along its z, tagged "Obs"; its single child is the pivot the
///   bounce pulse scales, with the padding under it.
/// </summary>
public static class OpponentArt
{
    /// <summary>Defenders stand a touch broader than team-mates.</summary>
    public static readonly Vector3 DefenderBuild = new(1.14f, 1.02f, 1.1f);
    public const float FenceHeight = 0.9f;
    public const float WallHeight = 2.3f;
    public const float WallThickness = 0.9f;
    public const int PlankCount = 6;

    private static Material? _mat;
    private static Material Mat => _mat ??= new Material("Opponents", Rgba.White);

    public static readonly Template Defender = new("Defender", BuildDefender);
    public static readonly Template Fence = new("SmallObs", BuildFence);
    public static readonly Template Wall = new("BigObs", BuildWall);

    private static SceneObject BuildDefender(Scene s)
    {
        var root = s.CreateObject("Defender");
        root.Tag = GameTags.Enemy;
        var body = s.CreateObject("Body", root.Transform);
        body.Transform.LocalScale = DefenderBuild;
        var (rig, torso, hand) = CharacterArt.BuildPlainBody(s, body.Transform, Palette.EnemyJersey, Palette.EnemyHelmet);
        var foot = s.CreateObject("RightFoot", new Vector3(0.16f, 0.1f, 0.25f), body.Transform);

        var puppetObj = s.CreateObject("Puppet", root.Transform);
        var puppet = puppetObj.AddComponent(new RagdollPuppet { Target = body.Transform, BodyLayer = GameLayers.RagdollLayer, Mass = 70f });

        var anim = root.AddComponent<Animator>();
        anim.runtimeController = CharacterAnimations.Controller;
        anim.Rig = rig;
        var agent = ChaseAgent(root, EnemyScript.RunSpeed);

        root.AddComponent(new EnemyScript
        {
            agent = agent,
            anim = anim,
            smr = torso,
            puppet = puppet,
            catchClips = new[] { CharacterAnimations.DiveRight, CharacterAnimations.DiveLeft, CharacterAnimations.DiveHigh },
            rightHand = hand,
            rightFoot = foot.Transform,
        });
        return root;
    }

    // Marker layouts in segment space: x across (the narrowest track is 15 wide), z down the track.
    private static readonly Vector2[][][] FormationLayout =
    {
        // 0: a pair of safeties.
        new[] { new Vector2[] { new(-3, 0), new(3, 0) }, new Vector2[] { new(-4.5f, 0), new(1.5f, 6) }, new Vector2[] { new(4.5f, 0), new(-1.5f, 6) } },
        // 1: a lone linebacker, centre or on a side.
        new[] { new Vector2[] { new(0, 0) }, new Vector2[] { new(-4, 0) }, new Vector2[] { new(4, 0) } },
        // 2: a line across the track.
        new[]
        {
            new Vector2[] { new(-4.5f, 0), new(0, 0), new(4.5f, 0) },
            new Vector2[] { new(-5, 0), new(-1.5f, 3), new(2, 0), new(5, 3) },
            new Vector2[] { new(-3, 0), new(3, 0), new(0, 7) },
        },
        // 3: a wedge, point towards the thrower.
        new[]
        {
            new Vector2[] { new(0, 0), new(-3, 4), new(3, 4) },
            new Vector2[] { new(0, 0), new(-2.5f, 3.5f), new(2.5f, 3.5f), new(-5, 7), new(5, 7) },
            new Vector2[] { new(-2, 0), new(2, 0), new(0, 5) },
        },
        // 4: two staggered rows, the deep look.
        new[]
        {
            new Vector2[] { new(-4, 0), new(4, 0), new(-1.5f, 6), new(1.5f, 6), new(0, 12) },
            new Vector2[] { new(-5, 0), new(0, 0), new(5, 0), new(-2.5f, 8), new(2.5f, 8) },
            new Vector2[] { new(-3, 0), new(3, 0), new(0, 9) },
        },
    };

    // Patterns: each an array of lines, each line its marker points.
    private static readonly Vector2[][][] SmallLayout =
    {
        new[] { new Vector2[] { new(-4.5f, 0), new(4.5f, 0) } },
        new[] { new Vector2[] { new(-6.5f, 0), new(-2, 0) }, new Vector2[] { new(2, 0), new(6.5f, 0) } },
        new[] { new Vector2[] { new(-6, 0), new(0, 0) }, new Vector2[] { new(0.5f, 8), new(6.5f, 8) } },
        new[] { new Vector2[] { new(-5, 0), new(0, 4), new(5, 0) } },
        new[] { new Vector2[] { new(-5.5f, 0), new(3.5f, 6) } },
        new[] { new Vector2[] { new(-6.5f, 0), new(-0.5f, 0) }, new Vector2[] { new(-3, 6), new(3, 6) }, new Vector2[] { new(0.5f, 12), new(6.5f, 12) } },
    };

    private static readonly Vector2[][][] BigLayout =
    {
        new[] { new Vector2[] { new(-3, 0), new(3, 0) } },
        new[] { new Vector2[] { new(-6.5f, 0), new(-1.5f, 0) }, new Vector2[] { new(1.5f, 10), new(6.5f, 10) } },
        new[] { new Vector2[] { new(1.5f, 0), new(6.5f, 0) }, new Vector2[] { new(-6.5f, 10), new(-1.5f, 10) } },
        // Tackling dummies: short pads dotted across.
        new[] { new Vector2[] { new(-5, 0), new(-3.5f, 0) }, new Vector2[] { new(-0.75f, 5), new(0.75f, 5) }, new Vector2[] { new(3.5f, 0), new(5, 0) } },
        new[] { new Vector2[] { new(-4, 0), new(-1, 0) }, new Vector2[] { new(1, 0), new(4, 0) } },
    };

    public static readonly MarkerLayout FormationSet = new("EnemyTransforms", FormationLayout, false);
    public static readonly MarkerLayout SmallSet = new("SmallObsTransforms", SmallLayout, true);
    public static readonly MarkerLayout BigSet = new("BigObsTransforms", BigLayout, true);
    public static Template Formations => FormationSet.Whole;
    public static Template SmallPatterns => SmallSet.Whole;
    public static Template BigPatterns => BigSet.Whole;

    /// <summary>The built-in layout a template builds, or null for any other template.</summary>
    public static MarkerLayout? LayoutOf(Template t) =>
        t == FormationSet.Whole ? FormationSet : t == SmallSet.Whole ? SmallSet : t == BigSet.Whole ? BigSet : null;

    private static SceneObject BuildFence(Scene s)
    {
        var root = s.CreateObject("SmallObs");
        root.Tag = GameTags.SmallObs;
        var r = root.AddComponent<MeshRenderer>();
        r.Mesh = M.Fence.Value;
        r.Material = Mat;
        r.CastShadows = true;
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(0.4f, FenceHeight, 1f);
        box.Center = new Vector3(0, FenceHeight / 2, 0.5f);

        root.AddComponent<SmallObsScript>();
        return root;
    }

    /// <summary>
    /// Throws a smashed fence piece's planks into the scene's debris, each pushed away from
    /// <paramref name="from"/> with a force drawn in ±25 % of <paramref name="force"/>, one draw a plank.
    /// </summary>
    internal static void Splinter(Transform piece, Material? material, Vector3 from, float force, DebrisField debris)
    {
        var l2w = piece.LocalToWorld;
        var rot = piece.Rotation;
        var scale = piece.LossyScale;
        var kind = Planks;
        for (var i = 0; i < PlankCount; i++)
        {
            // Three rows up the pickets, spread along the piece.
            var at = Vector3.Transform(new Vector3(0, 0.15f + 0.3f * (i % 3), (i + 0.5f) / PlankCount), l2w);
            var dir = MathX.Normalized(at - from);
            var velocity = dir * (MF.ExplosionForce(force) / kind.Mass);
            // End over end along the push, every other one backwards, with a little turn about the upright.
            var spin = Vector3.Cross(Vector3.UnitY, dir) * (velocity.Length() * PlankTumble * (i % 2 == 0 ? 1 : -1))
                + Vector3.UnitY * ((i - 2.5f) * 0.4f);
            debris.Throw(kind, material ?? Mat, at, rot, scale, velocity, spin);
        }
    }

    /// <summary>What a fence piece splinters into; its mesh is built on first use.</summary>
    internal static DebrisKind Planks => M.PlankDebris.Value;

    // Radians per second of tumble per unit of speed.
    private const float PlankTumble = 1f;

    private static SceneObject BuildWall(Scene s)
    {
        var root = s.CreateObject("BigObs");
        root.Tag = GameTags.Obs;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(WallThickness, WallHeight, 1f);
        box.Center = new Vector3(0, WallHeight / 2, 0.5f);
        // The pulse scales this pivot about the pad's middle.
        var pivot = s.CreateObject("Pulse", new Vector3(0, WallHeight / 2, 0.5f), root.Transform);
        var pad = s.CreateObject("Pad", new Vector3(0, -WallHeight / 2, -0.5f), pivot.Transform);
        var r = pad.AddComponent<MeshRenderer>();
        r.Mesh = M.WallPad.Value;
        r.Material = Mat;
        r.CastShadows = true;
        return root;
    }

    private static class M
    {
        public static readonly Vector3 PlankSize = new(0.12f, 0.12f, 0.16f);

        private static MeshData Build(string name, Action<MeshBuilder> draw)
        {
            var b = new MeshBuilder();
            draw(b);
            return b.ToMesh(name, isStatic: true);
        }

        // Pickets with two cross rails; one unit long, stretched by the piece's z scale.
        internal static readonly Lazy<MeshData> Fence = new(() => Build("fence", b =>
        {
            const int pickets = 4;
            for (var i = 0; i < pickets; i++)
            {
                float z = (i + 0.5f) / pickets;
                b.Box(new Vector3(0, FenceHeight * 0.45f, z), new Vector3(0.1f, FenceHeight * 0.9f, 0.06f), Palette.Fence, Palette.Fence * 0.9f);
                b.Box(new Vector3(0, FenceHeight * 0.95f, z), new Vector3(0.07f, 0.1f, 0.04f), Palette.Fence);
            }
            b.Box(new Vector3(0.06f, FenceHeight * 0.3f, 0.5f), new Vector3(0.05f, 0.09f, 1f), Palette.Fence * 0.85f);
            b.Box(new Vector3(0.06f, FenceHeight * 0.7f, 0.5f), new Vector3(0.05f, 0.09f, 1f), Palette.Fence * 0.85f);
        }));

        internal static readonly Lazy<MeshData> Plank = new(() => Build("plank", b =>
            b.Box(Vector3.Zero, PlankSize, Palette.Fence, Palette.Fence * 0.8f)));

        internal static readonly Lazy<DebrisKind> PlankDebris = new(() => new DebrisKind(Plank.Value, mass: 2f)
        {
            LinearDamping = 0.2f,
            AngularDamping = 0.3f,
        });

        // Orange and white bands under a white cap, darker toward the foot.
        internal static readonly Lazy<MeshData> WallPad = new(() => Build("wall pad", b =>
        {
            const int bands = 4;
            for (var i = 0; i < bands; i++)
            {
                var c = i % 2 == 0 ? Palette.ObstacleOrange : Palette.ObstacleWhite;
                b.Box(new Vector3(0, WallHeight * 0.28f, (i + 0.5f) / bands), new Vector3(WallThickness, WallHeight * 0.56f, 1f / bands), c, c * 0.75f);
                var up = i % 2 == 0 ? Palette.ObstacleWhite : Palette.ObstacleOrange;
                b.Box(new Vector3(0, WallHeight * 0.74f, (i + 0.5f) / bands), new Vector3(WallThickness, WallHeight * 0.36f, 1f / bands), up, up * 0.9f);
            }
            b.Box(new Vector3(0, WallHeight - 0.06f, 0.5f), new Vector3(WallThickness + 0.08f, 0.12f, 1f), Palette.ObstacleWhite);
        }));
    }

    /// <summary>A chaser's agent: quick to turn, off until its owner wakes it.</summary>
    internal static NavMeshAgent ChaseAgent(SceneObject root, float speed)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.Speed = speed;
        agent.Acceleration = speed * 2;
        agent.AngularSpeed = 540f;
        agent.Enabled = false;
        return agent;
    }
}
