using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The goalkeeper and the rider of a defender tower, built in code in the defenders' colours.
/// Contracts the scripts rely on:
/// - Rider: untagged root (its base defender's root carries "Enemy") with a trigger box, an
///   Animator whose layer 0 holds "Balance" and "Tackle", StackEnemy; child 0 the body, child 1
///   the ragdoll puppet (off until it falls).
/// - Keeper: root tagged "Enemy" with a tackle box, Animator, agent and KeeperScript; layer 1
///   holds "Catch" and "Tackle"; child 0 the body with gloves on both hands, child 1 the puppet.
/// </summary>
public static class KeeperArt
{
    /// <summary>Rider i stands this far above its base, feet on the head below.</summary>
    public const float RiderStep = 2.3f;
    public static readonly Vector3 RiderBoxSize = new(1.1f, 2.1f, 0.9f);
    public const float GloveRadius = 0.15f;

    public static readonly Template Rider = new("StackEnemy", BuildRider);
    public static readonly Template Keeper = new("Keeper", BuildKeeper);

    private static Material? _mat;
    private static Material Mat => _mat ??= new Material("Keeper", Rgba.White);

    private static float S(float t) => MathF.Sin(t * MathF.Tau);

    private static PoseSampler BalancePose(float side) => (t, p) =>
    {
        Array.Clear(p.Values);
        p[CharacterAnimations.Roll] = side * S(t) * 6;
        p[CharacterAnimations.ArmLRaise] = 85 + side * S(t) * 10;
        p[CharacterAnimations.ArmRRaise] = 85 - side * S(t) * 10;
        p[CharacterAnimations.LegL] = side * 12;
        p[CharacterAnimations.LegR] = -side * 12;
        p[CharacterAnimations.Pitch] = 8;
    };

    public static readonly AnimationClip RiderBalance = new("RiderBalance", 1f, true, BalancePose(1));
    public static readonly AnimationClip RiderBalanceMirror = new("RiderBalanceMirror", 1f, true, BalancePose(-1));

    /// <summary>Crouched on the line, gloves out, shifting from foot to foot.</summary>
    public static readonly AnimationClip KeeperIdle = new("KeeperIdle", 1.2f, true, (t, p) =>
    {
        Array.Clear(p.Values);
        p[CharacterAnimations.Pitch] = 18;
        p[CharacterAnimations.Lift] = -0.12f + S(t) * 0.02f;
        p[CharacterAnimations.Roll] = S(t) * 4;
        p[CharacterAnimations.LegL] = 25; p[CharacterAnimations.LegR] = 25;
        p[CharacterAnimations.ArmLPitch] = p[CharacterAnimations.ArmRPitch] = 55;
        p[CharacterAnimations.ArmLRaise] = p[CharacterAnimations.ArmRRaise] = 35 + S(t * 2) * 5;
        p[CharacterAnimations.Head] = -12;
    });

    /// <summary>The keeper's dive height over the cut part of the dive: a quick spring, still rising at the cut.</summary>
    public static readonly Curve DiveCurve = new(new Curve.Key(0, 0, 2.2f, 2.2f), new Curve.Key(0.7f, 0.95f), new Curve.Key(1, 1f, 0, 0));

    public static readonly AnimatorController RiderController = BuildRiderController();
    public static readonly AnimatorController KeeperController = BuildKeeperController();

    private static AnimatorController BuildRiderController()
    {
        var c = new AnimatorController("Rider") { PoseChannels = CharacterAnimations.Channels, AngleChannelMask = 1 << CharacterAnimations.Pitch };
        c.Parameters["idleSpeed"] = ParameterKind.Float;
        c.Parameters["tackle"] = ParameterKind.Trigger;
        // Set by the rails on whoever stands on one; declared so setting it stores in place.
        c.Parameters[WavyStuff.BalanceFlag] = ParameterKind.Bool;
        c.Slots["Balance"] = RiderBalance;
        c.Layers.Add(new AnimatorLayer("Base", "Balance")
            .Add(new AnimatorState("Balance") { Slot = "Balance", SpeedParameter = "idleSpeed" })
            .Add(new AnimatorState("Tackle") { Clip = CharacterAnimations.Tackle })
            .Add(new Transition(null, "Tackle", ConditionKind.Trigger, "tackle")));
        return c;
    }

    private static AnimatorController BuildKeeperController()
    {
        var c = new AnimatorController("Keeper") { PoseChannels = CharacterAnimations.Channels, AngleChannelMask = 1 << CharacterAnimations.Pitch };
        foreach (var f in new[] { "speed", "catchMult" }) c.Parameters[f] = ParameterKind.Float;
        c.Parameters["run"] = ParameterKind.Bool;
        foreach (var tr in new[] { "catch", "tackle" }) c.Parameters[tr] = ParameterKind.Trigger;
        // Set by the rails on whoever stands on one; declared so setting them stores in place.
        c.Parameters[WavyStuff.BalanceFlag] = ParameterKind.Bool;
        c.Parameters["idleSpeed"] = ParameterKind.Float;
        c.Slots["MainIdle"] = KeeperIdle;
        c.Slots["Catch3"] = CharacterAnimations.DiveHigh;
        c.Layers.Add(new AnimatorLayer("Base", "MainIdle")
            .Add(new AnimatorState("MainIdle") { Slot = "MainIdle" })
            .Add(new AnimatorState("Run") { Tree = new BlendTree("speed", (0f, KeeperIdle), (0.2f, CharacterAnimations.Run)) })
            .Add(new Transition("MainIdle", "Run", ConditionKind.BoolTrue, "run")));
        // Both actions end the keeper's part: neither state leaves.
        c.Layers.Add(new AnimatorLayer("Actions", "Empty")
            .Add(new AnimatorState("Empty"))
            .Add(new AnimatorState("Catch") { Slot = "Catch3", SpeedParameter = "catchMult" })
            .Add(new AnimatorState("Tackle") { Clip = CharacterAnimations.Tackle })
            .Add(new Transition("Empty", "Catch", ConditionKind.Trigger, "catch"))
            .Add(new Transition("Empty", "Tackle", ConditionKind.Trigger, "tackle")));
        return c;
    }

    private static SceneObject BuildRider(Scene s)
    {
        var root = s.CreateObject("StackEnemy");
        var body = s.CreateObject("Body", root.Transform);
        body.Transform.LocalScale = OpponentArt.DefenderBuild;
        var (rig, torso, _) = CharacterArt.BuildPlainBody(s, body.Transform, Palette.EnemyJersey, Palette.EnemyHelmet);
        var puppet = s.CreateObject("Puppet", root.Transform)
            .AddComponent(new RagdollPuppet { Target = body.Transform, BodyLayer = GameLayers.RagdollLayer, Mass = 70f });

        root.AddComponent(new BoxCollider { IsTrigger = true, Size = RiderBoxSize, Center = new Vector3(0, RiderBoxSize.Y / 2, 0) });
        var anim = root.AddComponent<Animator>();
        anim.runtimeController = RiderController;
        anim.Rig = rig;
        root.AddComponent(new StackEnemy { puppet = puppet, anim = anim, smr = torso, mirrorIdle = RiderBalanceMirror });
        return root;
    }

    private static SceneObject BuildKeeper(Scene s)
    {
        var root = s.CreateObject("Keeper");
        root.Tag = GameTags.Enemy;
        var body = s.CreateObject("Body", root.Transform);
        body.Transform.LocalScale = OpponentArt.DefenderBuild;
        var (rig, torso, hand) = CharacterArt.BuildPlainBody(s, body.Transform, Palette.EnemyJersey, Palette.EnemyHelmet);
        Glove(s, hand);
        // The left hand has no marker of its own: it mirrors the right one across the body.
        var armL = hand.Parent!.Parent!.Find("ArmL");
        if (armL != null) Glove(s, s.CreateObject("HandL", hand.LocalPosition, armL).Transform);
        var puppet = s.CreateObject("Puppet", root.Transform)
            .AddComponent(new RagdollPuppet { Target = body.Transform, BodyLayer = GameLayers.RagdollLayer, Mass = 80f });

        var box = root.AddComponent(new BoxCollider
        {
            IsTrigger = true, Enabled = false, Size = DefenderGround.TackleBoxSize, Center = DefenderGround.TackleBoxCenter,
        });
        var anim = root.AddComponent<Animator>();
        anim.runtimeController = KeeperController;
        anim.Rig = rig;
        var agent = OpponentArt.ChaseAgent(root, Tuning.KeeperRunSpeed);

        root.AddComponent(new KeeperScript
        {
            agent = agent,
            anim = anim,
            smr = torso,
            puppet = puppet,
            tackleBox = box,
            idle = KeeperIdle,
            curve = DiveCurve,
            // Facing the team, the goal's right is the keeper's left.
            catchClips = new[] { CharacterAnimations.DiveLeft, CharacterAnimations.DiveRight, CharacterAnimations.DiveHigh },
        });
        return root;
    }

    public const float GoalMouthHalfWidth = 7f, GoalMouthHeight = 5.2f;

    /// <summary>The keeper's dive test looks for this across the goal mouth; a trigger, so it stops nothing.</summary>
    public static void GoalMouth(Scene s, Transform goal)
    {
        var mouth = s.CreateObject(GameTags.PostHolo, goal);
        mouth.Tag = GameTags.PostHolo;
        mouth.Layer = GameLayers.CatchRangeLayer;
        mouth.AddComponent(new BoxCollider
        {
            IsTrigger = true,
            Size = new Vector3(GoalMouthHalfWidth * 2, GoalMouthHeight, 0.4f),
            Center = new Vector3(0, GoalMouthHeight / 2, 0),
        });
    }

    private static void Glove(Scene s, Transform hand)
    {
        var g = s.CreateObject("Glove", hand);
        var r = g.AddComponent<MeshRenderer>();
        r.Mesh = GloveMesh.Value;
        r.Material = Mat;
        r.CastShadows = true;
    }

    private static readonly Lazy<MeshData> GloveMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.Sphere(Vector3.Zero, new Vector3(GloveRadius * 1.1f, GloveRadius, GloveRadius * 0.8f), 4, 8, Palette.KeeperGlove);
        return b.ToMesh("glove", isStatic: true);
    });
}
