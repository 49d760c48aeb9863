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

    /// <summary>Small burst of a defender bursting into coins.</summary>
    public static SceneObject Hit(Scene s, Transform? parent, int index) =>
        OneShot(s, "Hit" + index, parent, HitFrames,
            ps => Burst(ps, 18, ParticleShape.Spark, Palette.FxSparkHot, Palette.FxSparkWarm, speed: new(4, 8), size: new(0.12f, 0.25f), life: new(0.3f, 0.6f), gravity: 0.8f),
            ps => Burst(ps, 10, ParticleShape.Cube, Palette.Coin, Palette.FxSparkWarm, speed: new(3, 6), size: new(0.15f, 0.3f), life: new(0.4f, 0.7f), gravity: 2f));

    /// <summary>The big white-gold impact star of the ball.</summary>
    public static SceneObject MainHit(Scene s, Transform? parent) =>
        OneShot(s, "MainHit", parent, MainHitFrames,
            ps => Burst(ps, 24, ParticleShape.Spark, Rgba.White, Palette.FxSparkHot, speed: new(6, 11), size: new(0.15f, 0.3f), life: new(0.25f, 0.5f), gravity: 0.5f, drag: 2f),
            ps =>
            {
                Burst(ps, 6, ParticleShape.Quad, Palette.FxPuff, Palette.FxPuff, speed: new(1.5f, 3f), size: new(0.4f, 0.7f), life: new(0.35f, 0.5f), gravity: 0);
                ps.Main.SizeOverLifetime = Swell;
            });

    /// <summary>Chips off a padded wall when the ball bounces off it.</summary>
    public static SceneObject BounceSplash(Scene s, Transform? parent, int index) =>
        OneShot(s, "BounceSplash" + index, parent, SplashFrames,
            ps =>
            {
                Burst(ps, 22, ParticleShape.Cube, Palette.ObstacleOrange, Palette.ObstacleWhite, speed: new(4, 9), size: new(0.15f, 0.35f), life: new(0.5f, 0.8f), gravity: 2.2f);
                ps.EmitShape.Kind = EmitShapeKind.Hemisphere;
                ps.Main.MaxSpin = 540;
            },
            ps => Burst(ps, 12, ParticleShape.Spark, Rgba.White, Palette.FxSparkHot, speed: new(7, 12), size: new(0.1f, 0.2f), life: new(0.2f, 0.35f), gravity: 0, drag: 3f));

    /// <summary>The purple cloud a revived team-mate appears in.</summary>
    public static SceneObject RevivePoof(Scene s, Transform? parent) =>
        OneShot(s, "MagicPoof", parent, PoofFrames,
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

    /// <summary>Stars off a rider knocked from a defender's shoulders; switched off by its caller.</summary>
    public static SceneObject StackHit(Scene s, Transform? parent) =>
        Rig(s, "StackHit", parent,
            ps => Burst(ps, 16, ParticleShape.Spark, Palette.Coin, Rgba.White, speed: new(4, 7), size: new(0.15f, 0.3f), life: new(0.4f, 0.7f), gravity: 1f, drag: 1f),
            ps =>
            {
                Burst(ps, 6, ParticleShape.Quad, Palette.FxPuff, Palette.FxPuff, speed: new(1.5f, 3f), size: new(0.4f, 0.7f), life: new(0.4f, 0.6f), gravity: 0);
                ps.Main.SizeOverLifetime = Swell;
            });

    /// <summary>Rising gold rings and sparkles of a power upgrade.</summary>
    public static SceneObject PowerUpgrade(Scene s, Transform? parent) =>
        OneShot(s, "PowerUpgradeFX", parent, UpgradeFrames,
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
                var a = Palette.FxConfetti[(e + side) % Palette.FxConfetti.Length];
                var b = Palette.FxConfetti[(e + side + 2) % Palette.FxConfetti.Length];
                float tilt = 14 + 5 * e;
                var em = OneShot(s, "Confetti" + e, cannon.Transform, ConfettiFrames, ps =>
                {
                    Burst(ps, 70, ParticleShape.Confetti, a, b, speed: new(7, 11), size: new(0.1f, 0.18f), life: new(2.5f, 3.8f), gravity: 0.3f, drag: 1.4f);
                    ps.Main.MaxSpin = 720;
                    ps.Main.SimulationSpace = SimulationSpace.Local;
                    ps.Main.ColorOverLifetime = false;
                    ps.EmitShape.Angle = 18;
                });
                // Each cannon fires up and in towards the middle of the view.
                em.Transform.LocalRotation = MathX.Euler(0, 0, sx * tilt);
            }
        }
        return rig;
    }

    /// <summary>The ball's catch puff (restarted on every catch).</summary>
    public static SceneObject CatchBurst(Scene s, Transform? parent) =>
        OneShot(s, "CatchBurst", parent, CatchFrames,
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

    /// <summary>Gold glints of a near-miss or skip reward.</summary>
    public static SceneObject RewardSparkle(Scene s, Transform? parent) =>
        OneShot(s, "RewardSparkle", parent, SparkleFrames,
            ps =>
            {
                Burst(ps, 20, ParticleShape.Spark, Palette.Coin, Rgba.White, speed: new(2, 5), size: new(0.12f, 0.25f), life: new(0.4f, 0.8f), gravity: -0.2f, drag: 1.5f);
                ps.EmitShape.Kind = EmitShapeKind.Sphere;
                ps.EmitShape.Radius = 0.4f;
                ps.Main.SizeOverLifetime = PopThenShrink;
            });

    /// <summary>The ball's fire trail in a fever: loops until switched off. 50 at most on a phone.</summary>
    public static SceneObject FireTorch(Scene s, Transform? parent)
    {
        var o = Rig(s, "FireTorch", parent,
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
        return o;
    }

    /// <summary>A team-mate's burst on a catch.</summary>
    public static SceneObject PlayerBurst(Scene s, Transform? parent) =>
        OneShot(s, "PlayerBurst", parent, CatchFrames,
            ps =>
            {
                Burst(ps, 20, ParticleShape.Spark, Palette.TeamJersey, Rgba.White, speed: new(3, 6), size: new(0.1f, 0.2f), life: new(0.3f, 0.5f), gravity: 0.6f);
                ps.EmitShape.Kind = EmitShapeKind.Hemisphere;
            });

    // An inactive rig with one child particle system per layer and a self-disabler.
    private static SceneObject OneShot(Scene s, string name, Transform? parent, int frames, params Action<ParticleSystem>[] layers)
    {
        var o = Rig(s, name, parent, layers);
        o.AddComponent<ParticleDisabler>().frameCount = frames;
        return o;
    }

    private static SceneObject Rig(Scene s, string name, Transform? parent, params Action<ParticleSystem>[] layers)
    {
        var o = s.CreateObject(name, parent);
        for (var i = 0; i < layers.Length; i++)
        {
            var layer = s.CreateObject(name + "." + i, o.Transform);
            layers[i](layer.AddComponent<ParticleSystem>());
        }
        o.SetActive(false);
        return o;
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
        if (count > 0) ps.Emission.Bursts = new[] { new ParticleBurst(0, count) };
        ps.EmitShape.Kind = EmitShapeKind.Cone;
        ps.EmitShape.Angle = 60;
    }
}
