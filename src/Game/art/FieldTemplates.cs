using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The field's templates, built in code: platform, start platform, bridge, rail, coin, the bonus
/// stage's pieces and targets, and a stand-in defender figure. Child order
/// is part of each template's contract and is noted where the game relies on it.
/// </summary>
public static class FieldTemplates
{
    public const float StartRadius = 5f;
    public const float BridgeHalfWidth = 2.5f;
    public const float StageHalfWidth = 22f;

    private static readonly Material Solid = new("field solid", Rgba.White);
    private static readonly string[] HitNames = ArtKit.Numbered("Hit", 4);

    /// <summary>Root with a PlatformScript; child 0 becomes the wavy track.</summary>
    public static readonly Template Platform = new("Platform", s =>
    {
        var root = s.CreateObject("Platform");
        root.AddComponent<PlatformScript>();
        s.CreateObject("Track", root.Transform).AddComponent<MeshRenderer>();
        return root;
    });

    /// <summary>The start platform: child 0 the round look, child 1 the long look of the fever staging.</summary>
    public static readonly Template StartPlatform = new("InitialCylinder", s =>
    {
        var root = s.CreateObject("InitialCylinder");
        root.Tag = GameTags.Platform;
        root.AddComponent<MeshCollider>().Mesh = M.DiscTop.Value;
        root.AddComponent<NavWalkable>().SetDisc(Vector3.Zero, StartRadius);
        Visual(s, "Normal", root.Transform, M.StartColumn.Value);
        var ext = Visual(s, "Extended", root.Transform, M.UnitSlab.Value);
        ext.Transform.LocalScale = new Vector3(StartRadius * 2, 1, 1);
        ext.SetActive(false);
        return root;
    });

    /// <summary>A bridge one unit long along its forward axis from its origin; its length is its z scale.</summary>
    public static readonly Template Bridge = new("Bridge", s =>
    {
        var root = s.CreateObject("Bridge");
        root.Tag = GameTags.Platform;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(BridgeHalfWidth * 2, 0.6f, 1);
        box.Center = new Vector3(0, -0.3f, 0.5f);
        root.AddComponent<NavWalkable>().SetCorridor(new[] { Vector3.Zero, Vector3.UnitZ }, BridgeHalfWidth);
        Visual(s, "Deck", root.Transform, M.BridgeDeck.Value);
        return root;
    });

    /// <summary>A rail: child 0 the start support, child 1 the bar, child 2 the end support (unit blocks, scaled by the track).</summary>
    public static readonly Template Rail = new("Rail", s =>
    {
        var root = s.CreateObject("Rail");
        RailPart(s, root.Transform, "StartSupport", -0.5f, M.RailSupportBehind.Value);
        RailPart(s, root.Transform, "Bar", 0.5f, M.RailBar.Value);
        RailPart(s, root.Transform, "EndSupport", 0.5f, M.RailSupportAhead.Value);
        return root;
    });

    /// <summary>A coin: child 0 the spinning coin, child 1 its glint, child 2 the pickup burst (off until pickup).</summary>
    public static readonly Template Coin = new("Coin", s =>
    {
        var root = s.CreateObject("Coin");
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 1f;
        root.AddComponent<CoinScript>();
        Visual(s, "Visual", root.Transform, M.CoinMesh.Value);
        s.CreateObject("Glint", root.Transform);
        var burst = s.CreateObject("Burst", root.Transform);
        burst.AddComponent<ParticleSystem>().Shape = ParticleShape.Spark;
        burst.SetActive(false);
        return root;
    });

    /// <summary>A stand-in defender: EnemyScript on the root, tagged "Enemy".</summary>
    public static readonly Template Defender = new("Defender", s =>
    {
        var root = s.CreateObject("Defender");
        root.Tag = GameTags.Enemy;
        root.AddComponent<EnemyScript>();
        Visual(s, "Figure", root.Transform, M.DefenderFigure.Value);
        return root;
    });

    /// <summary>
    /// A bonus target: child 0 the body (collider tagged "Bonus"), whose child 0 is the label and
    /// children 1 to 4 the hit effects of the four types; child 5 of the body is its post.
    /// </summary>
    public static readonly Template Target = new("Target", s =>
    {
        var root = s.CreateObject("Target");
        root.AddComponent<TargetScript>();
        var body = s.CreateObject("Body", root.Transform);
        body.Tag = GameTags.Bonus;
        body.AddComponent<MeshRenderer>().Mesh = M.TargetDisc.Value;
        var box = body.AddComponent<BoxCollider>();
        // Down to the post's foot, so a throw from hand height can reach the scaled-up disc.
        box.Size = new Vector3(0.5f, TargetCenterHeight + 1.1f, 2.2f);
        box.Center = new Vector3(0, (TargetCenterHeight + 1.1f) * 0.5f, 0);
        var label = s.CreateObject("Label", body.Transform);
        label.AddComponent<TargetLabel>();
        label.AddComponent<MeshRenderer>().Material = LabelMaterial;
        for (var i = 0; i < 4; i++)
        {
            var fx = s.CreateObject(HitNames[i], body.Transform);
            fx.AddComponent<ParticleSystem>().Shape = ParticleShape.Confetti;
            fx.SetActive(false);
        }
        var post = Visual(s, "Post", body.Transform, M.TargetPost.Value);
        return root;
    });

    public const float TargetCenterHeight = 2.3f;
    private static readonly Material LabelMaterial = new("target label", Palette.TargetLabel) { Unlit = true };

    /// <summary>
    /// Fills the bonus stage object: child 0 the floor, child 1 the run-in (its z scale is the
    /// run-in's length), child 2 the goal, child 3 the end zone (hidden until the stage starts),
    /// child 4 the look point; the goal and the look point are handed to the stage by name.
    /// </summary>
    public static void BuildBonusStage(BonusScript stage)
    {
        var s = stage.Scene;
        var t = stage.Transform;
        var floor = Visual(s, "Floor", t, M.StageFloor.Value);
        floor.Tag = GameTags.Platform;
        var box = floor.AddComponent<BoxCollider>();
        box.Size = new Vector3(StageHalfWidth * 2, 1, 1);
        box.Center = new Vector3(0, -0.5f, 0.5f);
        floor.AddComponent<NavWalkable>().SetCorridor(new[] { Vector3.Zero, Vector3.UnitZ }, StageHalfWidth);
        floor.Transform.LocalScale = new Vector3(1, 1, Tuning.BonusRunIn + 160f);
        var runIn = Visual(s, "RunIn", t, M.RunInStripe.Value);
        runIn.Transform.LocalScale = new Vector3(1, 1, Tuning.BonusRunIn);
        stage.goal = Visual(s, "Goal", t, M.Goal.Value).Transform;
        KeeperArt.GoalMouth(s, stage.goal);
        var end = Visual(s, "EndZone", t, M.EndZoneSlab.Value);
        end.Transform.LocalPosition = new Vector3(0, -3f, 0);
        end.SetActive(false);
        stage.lookBonus = s.CreateObject("LookBonus", t).Transform;
    }

    private static SceneObject Visual(Scene s, string name, Transform parent, MeshData mesh) =>
        ArtKit.Visual(s, name, parent, mesh, Solid);

    private static void RailPart(Scene s, Transform root, string name, float zCenter, MeshData mesh)
    {
        var o = Visual(s, name, root, mesh);
        o.Tag = GameTags.Rail;
        var box = o.AddComponent<BoxCollider>();
        box.Size = Vector3.One;
        box.Center = new Vector3(0, -0.5f, zCenter);
    }

    // Meshes are built once, on first use, and shared by every instance.
    private static class M
    {
        private static MeshData Build(string name, Action<MeshBuilder> draw)
        {
            var b = new MeshBuilder();
            draw(b);
            return b.ToMesh(name, isStatic: true);
        }

        internal static readonly Lazy<MeshData> DiscTop = new(() => Build("start top", b =>
        {
            const int seg = 24;
            for (var i = 0; i < seg; i++)
            {
                float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
                // The fan's hub sits off the centre: rays straight down the shared vertex can slip through.
            b.Triangle(new Vector3(0.37f, 0, 0.21f), new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * StartRadius,
                    new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * StartRadius, Rgba.White, Vector3.UnitY);
            }
        }));

        internal static readonly Lazy<MeshData> StartColumn = new(() => Build("start column", b =>
        {
            b.Cylinder(new Vector3(0, -MantleCreator.WallDepth, 0), StartRadius, StartRadius, MantleCreator.WallDepth - 0.3f, 24, Palette.StartPlatformRim * 0.7f);
            b.Cylinder(new Vector3(0, -0.3f, 0), StartRadius, StartRadius, 0.3f, 24, Palette.StartPlatform);
            // A painted centre circle, each layer a hair higher so they never fight for the same depth.
            b.Cylinder(new Vector3(0, -0.3f, 0), StartRadius * 0.78f, StartRadius * 0.78f, 0.31f, 24, Palette.Kerb);
            b.Cylinder(new Vector3(0, -0.3f, 0), StartRadius * 0.7f, StartRadius * 0.7f, 0.32f, 24, Palette.StartPlatform);
            b.Cylinder(new Vector3(0, -0.3f, 0), StartRadius * 0.22f, StartRadius * 0.22f, 0.33f, 16, Palette.StartPlatformRim);
        }));

        internal static readonly Lazy<MeshData> UnitSlab = new(() => Build("start slab", b =>
            b.Box(new Vector3(0, -0.5f, 0), new Vector3(1, 1, 1), Palette.StartPlatform, Palette.StartPlatformRim)));

        internal static readonly Lazy<MeshData> BridgeDeck = new(() => Build("bridge deck", b =>
        {
            b.Box(new Vector3(0, -0.3f, 0.5f), new Vector3(BridgeHalfWidth * 2, 0.6f, 1), Palette.Bridge, Palette.BridgeRail);
            b.Box(new Vector3(-BridgeHalfWidth, 0.35f, 0.5f), new Vector3(0.2f, 0.7f, 1), Palette.BridgeRail);
            b.Box(new Vector3(BridgeHalfWidth, 0.35f, 0.5f), new Vector3(0.2f, 0.7f, 1), Palette.BridgeRail);
        }));

        // The supports are ramps onto and off the bar, so a rail reads as something to slide along.
        internal static readonly Lazy<MeshData> RailSupportBehind = new(() => Build("rail support", b => Wedge(b, -1f, 0f, rising: true)));

        internal static readonly Lazy<MeshData> RailSupportAhead = new(() => Build("rail support", b => Wedge(b, 0f, 1f, rising: false)));

        /// <summary>A unit-wide wedge between z0 and z1 whose top slopes from the ground (y = -1) to the top (y = 0).</summary>
        private static void Wedge(MeshBuilder b, float z0, float z1, bool rising)
        {
            float lowZ = rising ? z0 : z1, highZ = rising ? z1 : z0;
            Vector3 Lo(float x) => new(x, -1f, lowZ);
            Vector3 HiTop(float x) => new(x, 0f, highZ);
            Vector3 HiBottom(float x) => new(x, -1f, highZ);
            var up = rising ? new Vector3(0, 1, -1) : new Vector3(0, 1, 1);
            b.Quad(Lo(-0.5f), HiTop(-0.5f), HiTop(0.5f), Lo(0.5f), Palette.Rail, up);
            b.Quad(HiBottom(-0.5f), HiTop(-0.5f), HiTop(0.5f), HiBottom(0.5f), Palette.RailSupport, new Vector3(0, 0, rising ? 1 : -1));
            b.Triangle(Lo(-0.5f), HiTop(-0.5f), HiBottom(-0.5f), Palette.RailSupport * 0.9f, -Vector3.UnitX);
            b.Triangle(Lo(0.5f), HiTop(0.5f), HiBottom(0.5f), Palette.RailSupport * 0.9f, Vector3.UnitX);
        }

        internal static readonly Lazy<MeshData> RailBar = new(() => Build("rail bar", b =>
            b.Box(new Vector3(0, -0.5f, 0.5f), Vector3.One, Palette.Rail, Palette.Rail * 0.85f)));

        internal static readonly Lazy<MeshData> CoinMesh = new(() => Build("coin", b =>
        {
            // An upright disc facing along z, spinning about y.
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.08f);
            b.Cylinder(Vector3.Zero, 0.6f, 0.6f, 0.16f, 14, Palette.Coin);
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 0, 0.1f);
            b.Cylinder(Vector3.Zero, 0.35f, 0.35f, 0.2f, 10, Palette.Coin * 0.85f);
        }));

        internal static readonly Lazy<MeshData> DefenderFigure = new(() => Figure(Palette.EnemyJersey, Palette.EnemyHelmet, 1.15f));

        private static MeshData Figure(Rgba jersey, Rgba helmet, float broad) => Build("figure", b =>
        {
            b.Box(new Vector3(-0.18f * broad, 0.45f, 0), new Vector3(0.26f, 0.9f, 0.3f), Palette.TeamTrousers);
            b.Box(new Vector3(0.18f * broad, 0.45f, 0), new Vector3(0.26f, 0.9f, 0.3f), Palette.TeamTrousers);
            b.Box(new Vector3(0, 1.25f, 0), new Vector3(0.75f * broad, 0.75f, 0.42f), jersey);
            b.Box(new Vector3(-0.5f * broad, 1.2f, 0), new Vector3(0.2f, 0.7f, 0.22f), jersey);
            b.Box(new Vector3(0.5f * broad, 1.2f, 0), new Vector3(0.2f, 0.7f, 0.22f), jersey);
            b.Sphere(new Vector3(0, 1.88f, 0), 0.3f, 5, 8, helmet);
            b.Box(new Vector3(0, 1.82f, 0.27f), new Vector3(0.34f, 0.08f, 0.06f), Palette.FaceBar);
        });

        internal static readonly Lazy<MeshData> TargetDisc = new(() => Build("target disc", b =>
        {
            // The face looks along the target's local x, across its line of motion.
            b.Matrix = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.12f, TargetCenterHeight, 0);
            b.Cylinder(Vector3.Zero, 1f, 1f, 0.24f, 20, Rgba.White, caps: false);
            // Both faces in the full colour: the shaded lower cap of a plain cylinder is the one
            // the camera meets, and it turned the bright targets murky.
            for (var i = 0; i < 20; i++)
            {
                float a0 = i * MathF.Tau / 20, a1 = (i + 1) * MathF.Tau / 20;
                var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
                var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
                var up = new Vector3(0, 0.24f, 0);
                b.Triangle(up, up + d0, up + d1, Rgba.White, Vector3.UnitY);
                b.Triangle(Vector3.Zero, d1, d0, Rgba.White, -Vector3.UnitY);
            }
        }));

        internal static readonly Lazy<MeshData> TargetPost = new(() => Build("target post", b =>
            b.Cylinder(Vector3.Zero, 0.12f, 0.12f, TargetCenterHeight - 0.9f, 8, Palette.TargetPost)));

        internal static readonly Lazy<MeshData> StageFloor = new(() => Build("stage floor", b =>
            b.Box(new Vector3(0, -MantleCreator.WallDepth / 2, 0.5f), new Vector3(StageHalfWidth * 2, MantleCreator.WallDepth, 1),
                Palette.BonusRunIn, Palette.BonusRunIn * Palette.WallShade)));

        internal static readonly Lazy<MeshData> RunInStripe = new(() => Build("run-in", b =>
        {
            for (var i = 0; i < 5; i++)
                b.Box(new Vector3(0, 0.02f, 0.1f + i * 0.2f), new Vector3(StageHalfWidth * 2 - 2, 0.04f, 0.02f), Palette.Kerb);
        }));

        internal static readonly Lazy<MeshData> EndZoneSlab = new(() => Build("end zone", b =>
            b.Box(new Vector3(0, 0.5f, 10), new Vector3(StageHalfWidth * 2, 1f, 20), Palette.EndZone, Palette.EndZone * 0.7f)));

        internal static readonly Lazy<MeshData> Goal = new(() => Build("goal", b =>
        {
            b.Cylinder(Vector3.Zero, 0.25f, 0.25f, 4f, 8, Palette.GoalPost);
            b.Box(new Vector3(0, 4f, 0), new Vector3(7f, 0.35f, 0.35f), Palette.GoalPost);
            b.Cylinder(new Vector3(-3.4f, 4f, 0), 0.18f, 0.18f, 5f, 8, Palette.GoalPost);
            b.Cylinder(new Vector3(3.4f, 4f, 0), 0.18f, 0.18f, 5f, 8, Palette.GoalPost);
        }));
    }
}
