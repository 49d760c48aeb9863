using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The effect rigs, built once with the scene and reused: each is an inactive object whose
/// particle systems replay when it is switched on. One-shot rigs switch themselves off through
/// a <see cref="ParticleDisabler"/> after the frame counts below.
/// </summary>
public static class EffectArt
{
    public const int HitFrames = 40;
    public const int MainHitFrames = 45;
    public const int SplashFrames = 45;
    public const int PoofFrames = 70;
    public const int ConfettiFrames = 240;
    public const int CatchFrames = 35;
    public const int SparkleFrames = 50;
    public const int UpgradeFrames = 90;
    public const int ConfettiEmitters = 6;

    private static readonly Curve Shrink = Curve.Linear(1f, 0f);
    private static readonly Curve PopThenShrink = new(new Curve.Key(0, 0.4f), new Curve.Key(0.15f, 1.2f), new Curve.Key(1, 0));
    private static readonly Curve Swell = new(new Curve.Key(0, 0.5f), new Curve.Key(0.4f, 1.3f), new Curve.Key(1, 1.6f));

    // Layers and names made once: every level builds the same rigs.
    private static readonly Look FireTorchLook = new("FireTorch",
        ps =>
        {
            Burst(ps, 0, ParticleShape.Quad, Palette.FxFireCore, Palette.FxFireEdge, speed: new(0.5f, 1.5f), size: new(0.2f, 0.4f), life: new(0.25f, 0.45f), gravity: -1f);
            ps.Main.Loop = true;
            ps.Main.MaxParticles = 120;
            ps.Emission.RateOverTime = 160;
            ps.EmitShape.Kind = EmitShapeKind.Sphere;
            ps.EmitShape.Radius = 0.25f;
            ps.Renderer.Additive = true;
        });

    private static readonly Action<ParticleSystem>[] HitLayers =
    {
        ps => Burst(ps, 18, ParticleShape.Spark, Palette.FxSparkHot, Palette.FxSparkWarm, speed: new(4, 8), size: new(0.12f, 0.25f), life: new(0.3f, 0.6f), gravity: 0.8f),
        ps => Burst(ps, 10, ParticleShape.Cube, Palette.Coin, Palette.FxSparkWarm, speed: new(3, 6), size: new(0.15f, 0.3f), life: new(0.4f, 0.7f), gravity: 2f),
    };
    private static readonly Look[] HitLooks = Look.Indexed("Hit", FeedbackScene.HitPool, HitLayers);

    private static readonly Look MainHitLook = new("MainHit",
        ps => Burst(ps, 24, ParticleShape.Spark, Rgba.White, Palette.FxSparkHot, speed: new(6, 11), size: new(0.15f, 0.3f), life: new(0.25f, 0.5f), gravity: 0.5f, drag: 2f),
        ps =>
        {
            Burst(ps, 6, ParticleShape.Quad, Palette.FxPuff, Palette.FxPuff, speed: new(1.5f, 3f), size: new(0.4f, 0.7f), life: new(0.35f, 0.5f), gravity: 0);
            ps.Main.SizeOverLifetime = Swell;
        });

    private static readonly Action<ParticleSystem>[] BounceSplashLayers =
    {
        ps =>
        {
            Burst(ps, 22, ParticleShape.Cube, Palette.ObstacleOrange, Palette.ObstacleWhite, speed: new(4, 9), size: new(0.15f, 0.35f), life: new(0.5f, 0.8f), gravity: 2.2f);
            ps.EmitShape.Kind = EmitShapeKind.Hemisphere;
            ps.Main.MaxSpin = 540;
        },
        ps => Burst(ps, 12, ParticleShape.Spark, Rgba.White, Palette.FxSparkHot, speed: new(7, 12), size: new(0.1f, 0.2f), life: new(0.2f, 0.35f), gravity: 0, drag: 3f),
    };
    private static readonly Look[] BounceSplashLooks = Look.Indexed("BounceSplash", FeedbackScene.BounceSplashPool, BounceSplashLayers);

    private static readonly Look RevivePoofLook = new("MagicPoof",
        ps =>
        {
            Burst(ps, 26, ParticleShape.Quad, Palette.FxMagic, Palette.FxMagicLight, speed: new(1.5f, 3.5f), size: new(0.6f, 1.2f), life: new(0.6f, 1.0f), gravity: -0.1f, drag: 2.5f);
            ps.EmitShape.Kind = EmitShapeKind.Sphere;
            ps.EmitShape.Radius = 0.6f;
            ps.Main.SizeOverLifetime = PopThenShrink;
        },
        ps =>
        {
            Burst(ps, 20, ParticleShape.Spark, Rgba.White, Palette.FxMagicLight, speed: new(3, 6), size: new(0.08f, 0.16f), life: new(0.5f, 0.9f), gravity: -0.3f, drag: 1.5f);
            ps.EmitShape.Kind = EmitShapeKind.Sphere;
        });

    private static readonly Look StackHitLook = new("StackHit",
        ps => Burst(ps, 16, ParticleShape.Spark, Palette.Coin, Rgba.White, speed: new(4, 7), size: new(0.15f, 0.3f), life: new(0.4f, 0.7f), gravity: 1f, drag: 1f),
        ps =>
        {
            Burst(ps, 6, ParticleShape.Quad, Palette.FxPuff, Palette.FxPuff, speed: new(1.5f, 3f), size: new(0.4f, 0.7f), life: new(0.4f, 0.6f), gravity: 0);
            ps.Main.SizeOverLifetime = Swell;
        });

    private static readonly Look PowerUpgradeLook = new("PowerUpgradeFX",
        ps =>
        {
            Burst(ps, 0, ParticleShape.Spark, Palette.Coin, Rgba.White, speed: new(2, 4), size: new(0.1f, 0.2f), life: new(0.6f, 1f), gravity: -0.4f);
            ps.Emission.RateOverTime = 60;
            ps.Main.Duration = 0.8f;
            ps.EmitShape.Angle = 10;
            ps.EmitShape.Radius = 0.8f;
        },
        ps =>
        {
            Burst(ps, 30, ParticleShape.Quad, Palette.Coin, Palette.FxSparkWarm, speed: new(3, 5), size: new(0.2f, 0.35f), life: new(0.5f, 0.8f), gravity: 0.3f, drag: 1f);
            ps.EmitShape.Kind = EmitShapeKind.Sphere;
        });

    private static readonly Look CatchBurstLook = new("CatchBurst",
        ps =>
        {
            Burst(ps, 14, ParticleShape.Quad, Rgba.White, Palette.FxPuff, speed: new(2, 4), size: new(0.25f, 0.45f), life: new(0.25f, 0.45f), gravity: 0, drag: 4f);
            ps.EmitShape.Kind = EmitShapeKind.Sphere;
        },
        ps =>
        {
            Burst(ps, 10, ParticleShape.Spark, Palette.FxSparkHot, Rgba.White, speed: new(4, 7), size: new(0.08f, 0.15f), life: new(0.2f, 0.35f), gravity: 0, drag: 2f);
            ps.EmitShape.Kind = EmitShapeKind.Sphere;
        });

    private static readonly Look RewardSparkleLook = new("RewardSparkle",
        ps =>
        {
            Burst(ps, 20, ParticleShape.Spark, Palette.Coin, Rgba.White, speed: new(2, 5), size: new(0.12f, 0.25f), life: new(0.4f, 0.8f), gravity: -0.2f, drag: 1.5f);
            ps.EmitShape.Kind = EmitShapeKind.Sphere;
            ps.EmitShape.Radius = 0.4f;
            ps.Main.SizeOverLifetime = PopThenShrink;
        });

    private static readonly Look PlayerBurstLook = new("PlayerBurst",
        ps =>
        {
            Burst(ps, 20, ParticleShape.Spark, Palette.TeamJersey, Rgba.White, speed: new(3, 6), size: new(0.1f, 0.2f), life: new(0.3f, 0.5f), gravity: 0.6f);
            ps.EmitShape.Kind = EmitShapeKind.Hemisphere;
        });

    /// <summary>Small burst of a defender bursting into coins.</summary>
    public static SceneObject Hit(Scene s, Transform? parent, int index) => OneShot(s, Look.At(HitLooks, "Hit", index, HitLayers), parent, HitFrames);

    /// <summary>The big white-gold impact star of the ball.</summary>
    public static SceneObject MainHit(Scene s, Transform? parent) => OneShot(s, MainHitLook, parent, MainHitFrames);

    /// <summary>Chips off a padded wall when the ball bounces off it.</summary>
    public static SceneObject BounceSplash(Scene s, Transform? parent, int index) => OneShot(s, Look.At(BounceSplashLooks, "BounceSplash", index, BounceSplashLayers), parent, SplashFrames);

    /// <summary>The purple cloud a revived team-mate appears in.</summary>
    public static SceneObject RevivePoof(Scene s, Transform? parent) => OneShot(s, RevivePoofLook, parent, PoofFrames);

    /// <summary>Stars off a rider knocked from a defender's shoulders; switched off by its caller.</summary>
    public static SceneObject StackHit(Scene s, Transform? parent) => Rig(s, StackHitLook, parent);

    /// <summary>Rising gold rings and sparkles of a power upgrade.</summary>
    public static SceneObject PowerUpgrade(Scene s, Transform? parent) => OneShot(s, PowerUpgradeLook, parent, UpgradeFrames);

    /// <summary>
    /// One camera confetti rig: child 0 and child 1 are the left and right cannons, each with
    /// <see cref="ConfettiEmitters"/> emitters of its own colour mix. Simulated in the camera's
    /// space so the shower stays in view while the camera glides.
    /// </summary>
    public static SceneObject ConfettiRig(Scene s, Transform camera, string name)
    {
        var rig = s.CreateObject(name, new Vector3(0, 0, 5f), camera);
        for (var side = 0; side < 2; side++)
        {
            float sx = side == 0 ? -1 : 1;
            var cannon = s.CreateObject(side == 0 ? "Left" : "Right", new Vector3(1.7f * sx, -3.2f, 0), rig.Transform);
            for (var e = 0; e < ConfettiEmitters; e++)
            {
                float tilt = 14 + 5 * e;
                var em = OneShot(s, ConfettiLooks[side][e], cannon.Transform, ConfettiFrames);
                // Each cannon fires up and in towards the middle of the view.
                em.Transform.LocalRotation = MathX.Euler(0, 0, sx * tilt);
            }
        }
        return rig;
    }

    // Per cannon side and emitter: each emitter mixes its own pair of colours.
    private static readonly Look[][] ConfettiLooks = { ConfettiSide(0), ConfettiSide(1) };

    private static Look[] ConfettiSide(int side)
    {
        var looks = new Look[ConfettiEmitters];
        for (var e = 0; e < ConfettiEmitters; e++)
        {
            var a = Palette.FxConfetti[(e + side) % Palette.FxConfetti.Length];
            var b = Palette.FxConfetti[(e + side + 2) % Palette.FxConfetti.Length];
            looks[e] = new Look("Confetti" + e, ps =>
            {
                Burst(ps, 70, ParticleShape.Confetti, a, b, speed: new(7, 11), size: new(0.1f, 0.18f), life: new(2.5f, 3.8f), gravity: 0.3f, drag: 1.4f);
                ps.Main.MaxSpin = 720;
                ps.Main.SimulationSpace = SimulationSpace.Local;
                ps.Main.ColorOverLifetime = false;
                ps.EmitShape.Angle = 18;
            });
        }
        return looks;
    }

    /// <summary>The ball's catch puff (restarted on every catch).</summary>
    public static SceneObject CatchBurst(Scene s, Transform? parent) => OneShot(s, CatchBurstLook, parent, CatchFrames);

    /// <summary>Gold glints of a near-miss or skip reward.</summary>
    public static SceneObject RewardSparkle(Scene s, Transform? parent) => OneShot(s, RewardSparkleLook, parent, SparkleFrames);

    /// <summary>The ball's fire trail in a fever: loops until switched off. 50 at most on a phone.</summary>
    public static SceneObject FireTorch(Scene s, Transform? parent) => Rig(s, FireTorchLook, parent);

    /// <summary>A team-mate's burst on a catch.</summary>
    public static SceneObject PlayerBurst(Scene s, Transform? parent) => OneShot(s, PlayerBurstLook, parent, CatchFrames);

    // An inactive rig with one child particle system per layer and a self-disabler.
    private static SceneObject OneShot(Scene s, Look look, Transform? parent, int frames)
    {
        var o = Rig(s, look, parent);
        o.AddComponent<ParticleDisabler>().frameCount = frames;
        return o;
    }

    // Every layer sits at the rig's own pose, so they share its object: a level builds dozens of rigs.
    private static SceneObject Rig(Scene s, Look look, Transform? parent)
    {
        var o = s.CreateObject(look.Name, parent);
        for (var i = 0; i < look.Layers.Length; i++) look.Layers[i](o.AddComponent<ParticleSystem>());
        o.SetActive(false);
        return o;
    }

    /// <summary>A rig's name and its layers.</summary>
    private sealed class Look
    {
        public readonly string Name;
        public readonly Action<ParticleSystem>[] Layers;

        public Look(string name, params Action<ParticleSystem>[] layers)
        {
            Name = name;
            Layers = layers;
        }

        /// <summary>Looks for the pooled copies prefix0, prefix1, ...</summary>
        public static Look[] Indexed(string prefix, int count, Action<ParticleSystem>[] layers)
        {
            var looks = new Look[count];
            for (var i = 0; i < count; i++) looks[i] = new Look(prefix + i, layers);
            return looks;
        }

        // A copy past the pool is named on the spot.
        public static Look At(Look[] looks, string prefix, int index, Action<ParticleSystem>[] layers) =>
            index >= 0 && index < looks.Length ? looks[index] : new Look(prefix + index, layers);
    }

    /// <summary>The start look shared by every effect: shape, colours fading from a to b's transparent end, speed, size, life.</summary>
    internal static void Style(ParticleSystem ps, ParticleShape shape, Rgba a, Rgba b, MinMax speed, MinMax size, MinMax life, int max)
    {
        ps.Shape = shape;
        var m = ps.Main;
        m.MaxParticles = max;
        m.Duration = 0.1f;
        m.StartSpeed = speed;
        m.StartSize = size;
        m.StartLifetime = life;
        m.StartColorA = a;
        m.StartColorB = b;
        m.ColorOverLifetime = true;
        m.EndColor = b.WithAlpha(0);
    }

    private static void Burst(ParticleSystem ps, int count, ParticleShape shape, Rgba a, Rgba b, MinMax speed, MinMax size, MinMax life,
        float gravity, float drag = 0)
    {
        Style(ps, shape, a, b, speed, size, life, Math.Max(8, count));
        var m = ps.Main;
        m.GravityModifier = gravity;
        m.Drag = drag;
        m.SizeOverLifetime = Shrink;
        if (count > 0) ps.Emission.SetBurst(new ParticleBurst(0, count));
        ps.EmitShape.Kind = EmitShapeKind.Cone;
        ps.EmitShape.Angle = 60;
    }
}
