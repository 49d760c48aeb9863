/*
 * Builds the ball's object tree, along with one coloured mesh for each of the 19 ball items. Model
 * turns an item number into a mesh, and the results are kept in a static array filled by whichever
 * of ItemModel or Build needs it first, so balls and previews share the same meshes. Build
 * assembles the tree, whose child order matters because children are addressed by position, then
 * links the detector and the ball script to each other. FlightTrail only sets up the particle
 * system that hangs under the detector.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The ball template: 0 model holder (one model per ball item), 1 flight detector with its
/// trail, 2 near-miss sensor, 3 effects (0 catch burst, 2 reward sparkle, 3 fire).
/// </summary>
public static class BallArt
{
    /// <summary>
    /// Sizes the names, the models and the holder's children alike, so ItemModel accepts 0 to 18
    /// and throws outside that.
    /// </summary>
    public const int ItemCount = 19;
    private static readonly string[] ItemNames = ArtKit.Numbered("Item", ItemCount);
    public const float Radius = 0.22f;

    /// <summary>
    /// Colours are built into the meshes, so one white material, created on first use, serves all
    /// the models.
    /// </summary>
    private static Material? _material;
    private static Material Mat => _material ??= new Material("Ball", Rgba.White);
    private static MeshData[]? _models;

    public static readonly Template Ball = new("Ball", Build);

    /// <summary>
    /// One entry per item. ItemColor wraps around the table: item 19 gives entry 0, and -1 gives
    /// (-1 + 19) % 19 = 18.
    /// </summary>
    private static readonly Rgba[] ItemColors =
    {
        Rgba.Hex("8B4A22"), Rgba.Hex("F4F4F4"), Rgba.Hex("FF6B2C"), Rgba.Hex("5A2E14"), Rgba.Hex("FFD23F"),
        Rgba.Hex("2F8CF0"), Rgba.Hex("A0522D"), Rgba.Hex("E5393B"), Rgba.Hex("39C16C"), Rgba.Hex("FFC928"),
        Rgba.Hex("6B3A1E"), Rgba.Hex("B04CE8"), Rgba.Hex("1D2633"), Rgba.Hex("2BAE9A"), Rgba.Hex("C0703A"),
        Rgba.Hex("FF4F9A"), Rgba.Hex("8E6CCF"), Rgba.Hex("7A3B1A"), Rgba.Hex("4CAF50"),
    };

    /// <summary>The main colour of ball item <paramref name="item"/>, as its model shows it.</summary>
    public static Rgba ItemColor(int item) => ItemColors[((item % ItemColors.Length) + ItemColors.Length) % ItemColors.Length];

    /// <summary>The model of ball item <paramref name="item"/>, shared with the shop's preview.</summary>
    public static MeshData ItemModel(int item) => (_models ??= Enumerable.Range(0, ItemCount).Select(Model).ToArray())[item];

    private static MeshData Model(int item)
    {
        var b = new MeshBuilder();
        var c = ItemColors[item % ItemColors.Length];
        // The item type picks the shape, while the item number picks the colour; types without a
        // case become the banded round ball.
        switch (BallScript.ItemTypeOf(item))
        {
            case 0: // prolate football with laces
                b.Sphere(Vector3.Zero, new Vector3(0.16f, 0.16f, 0.27f), 6, 10, c);
                b.Box(new Vector3(0, 0.155f, 0), new Vector3(0.03f, 0.02f, 0.16f), Palette.Laces);
                // Five stitches across the lace strip, at z -0.06, -0.03, 0, 0.03 and 0.06.
                for (var i = -2; i <= 2; i++) b.Box(new Vector3(0, 0.16f, i * 0.03f), new Vector3(0.08f, 0.015f, 0.012f), Palette.Laces);
                break;
            case 2: // disc
                b.Cylinder(new Vector3(0, -0.04f, 0), 0.26f, 0.22f, 0.08f, 14, c);
                break;
            case 3: // golden ball
                // Takes the coin colour instead of the item's table colour.
                b.Sphere(Vector3.Zero, 0.22f, 6, 10, Palette.Coin);
                b.Sphere(new Vector3(0.08f, 0.1f, -0.1f), 0.05f, 2, 4, Rgba.White);
                break;
            default: // round ball with a band
                b.Sphere(Vector3.Zero, 0.21f, 6, 10, c);
                // Slightly wider than the 0.21 sphere, so the band stands out from its surface.
                b.Cylinder(new Vector3(0, -0.025f, 0), 0.215f, 0.215f, 0.05f, 10, Rgba.White, false);
                break;
        }
        return b.ToMesh("BallItem" + item);
    }

    /// <summary>White puffs left hanging behind the flying ball, so its line reads from afar.</summary>
    private static void FlightTrail(ParticleSystem ps)
    {
        ps.Shape = ParticleShape.Quad;
        ps.Main.Loop = true;
        ps.Main.StartLifetime = new MinMax(0.3f, 0.4f);
        ps.Main.StartSpeed = 0f;
        ps.Main.StartSize = new MinMax(0.16f, 0.22f);
        ps.Main.ColorOverLifetime = true;
        ps.Main.StartColorA = ps.Main.StartColorB = Rgba.White.WithAlpha(0.8f);
        ps.Main.EndColor = Rgba.White.WithAlpha(0f);
        // With lives of 0.3 to 0.4 seconds, about 14 to 18 puffs exist at once.
        ps.Emission.RateOverTime = 45f;
    }

    private static SceneObject Build(Scene s)
    {
        _models ??= Enumerable.Range(0, ItemCount).Select(Model).ToArray();
        var ball = s.CreateObject("Ball");
        ball.Tag = GameTags.Ball;

        var holder = s.CreateObject("Models", ball.Transform);
        // Child i of the holder carries model i, and all of them are left active here.
        for (var i = 0; i < ItemCount; i++)
        {
            var r = s.CreateObject(ItemNames[i], holder.Transform).AddComponent<MeshRenderer>();
            r.Mesh = _models[i];
            r.Material = Mat;
            r.CastShadows = true;
        }

        var det = s.CreateObject("Detector", ball.Transform);
        det.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        // Reaches 0.13 beyond the ball's own 0.22 trigger.
        det.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.35f });
        FlightTrail(s.CreateObject("WhiteParticle", det.Transform).AddComponent<ParticleSystem>());
        var detector = det.AddComponent<BallDetector>();

        // Carries no component here, but holds index 2 so that the effects stay at index 3.
        s.CreateObject("NearMiss", ball.Transform);

        var fx = s.CreateObject("Particles", ball.Transform);
        s.CreateObject("CatchBurst", fx.Transform).AddComponent<ParticleSystem>().Shape = ParticleShape.Confetti;
        // An empty placeholder for index 1; without it the sparkle and fire would move down from 2
        // and 3.
        s.CreateObject("Spare", fx.Transform);
        var sparkle = s.CreateObject("Sparkle", fx.Transform);
        sparkle.AddComponent<ParticleSystem>().Shape = ParticleShape.Spark;
        sparkle.SetActive(false);
        var fire = s.CreateObject("Fire", fx.Transform);
        fire.AddComponent<ParticleSystem>().Shape = ParticleShape.Spark;
        fire.SetActive(false);

        ball.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 1f, Bounciness = 0.45f, LinearDamping = 0f });
        ball.AddComponent(new SphereCollider { IsTrigger = true, Radius = Radius });
        // The references are set before AddComponent receives the script, so they are already
        // there when it is attached.
        var script = ball.AddComponent(new BallScript { detector = det, particles = fx.Transform, fireTorch = fire });
        // The detector was added before the script existed, so its link back is filled in here.
        detector.script = script;
        // The trail is a child of the detector, so this turns both off until the detector is
        // activated.
        det.SetActive(false);
        return ball;
    }
}
