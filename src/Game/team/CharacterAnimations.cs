/*
 * Defines the character clips as functions and wires them into one shared controller. Each sampler
 * takes a clip time t running from 0 to 1, clears the pose, then writes the channels it needs,
 * shaping them with S, Bump and Ramp. Build puts the clips into three layers, so a catch or a
 * throw has its own state machine beside the body's. Game code drives the result through parameter
 * names, as BallScript does with "speed" and "win".
 */
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The characters' animation controller and its procedural clips. Clip lengths set the timing
/// the routines follow: the throw releases half-way through its clip, the catch and dive run at
/// "catchMult" speed.
/// </summary>
public static class CharacterAnimations
{
    // Pose channels: degrees unless noted.
    public const int Pitch = 0, Roll = 1, Lift = 2, ArmLPitch = 3, ArmLRaise = 4, ArmRPitch = 5, ArmRRaise = 6,
        LegL = 7, LegR = 8, Head = 9, Channels = 10;

    /// <summary>
    /// Keyframes inside the samplers are fractions of these lengths, so changing a length stretches
    /// the whole motion and shifts the moment of release or catch with it.
    /// </summary>
    public const float ThrowLength = 0.5f;
    public const float CatchLength = 0.7f;
    public const float DiveLength = 0.6f;
    public const float FlipLength = 1.5f;

    /// <summary>
    /// One full sine wave per unit of t. S(0) equals S(1), which lets the looping clips repeat
    /// without a jump.
    /// </summary>
    private static float S(float t) => MathF.Sin(t * MathF.Tau);
    /// <summary>
    /// A half sine that is 0 up to a, 1 midway and 0 again from b on; Bump(t, 0, 0.7f) peaks at t =
    /// 0.35.
    /// </summary>
    private static float Bump(float t, float a, float b) => t <= a || t >= b ? 0 : MathF.Sin((t - a) / (b - a) * MathF.PI);
    /// <summary>
    /// Climbs linearly from 0 at a to 1 at b and holds outside that range; a and b must differ. One
    /// minus a Ramp serves as a fade-out.
    /// </summary>
    private static float Ramp(float t, float a, float b) => Math.Clamp((t - a) / (b - a), 0f, 1f);

    /// <summary>
    /// A sampler sets only some channels; the rest must read 0 rather than keep what the pose held
    /// before.
    /// </summary>
    private static void Clear(Pose p) => Array.Clear(p.Values);

    public static readonly AnimationClip Idle = new("Idle", 2f, true, (t, p) =>
    {
        Clear(p);
        p[Lift] = S(t) * 0.02f;
        p[ArmLRaise] = p[ArmRRaise] = 12 + S(t) * 3;
        p[Head] = S(t) * 2;
    });

    public static readonly AnimationClip Run = new("Run", 0.5f, true, (t, p) =>
    {
        Clear(p);
        float s = S(t);
        p[Pitch] = 12;
        // The cosine peaks when the sine driving the legs is 0, so the body is highest as the legs
        // pass and lowest at full stride, twice per loop.
        p[Lift] = MathF.Abs(MathF.Cos(t * MathF.Tau)) * 0.08f;
        p[LegL] = s * 45; p[LegR] = -s * 45;
        // Each arm swings against the leg on its own side. The right arm is offset by 30 and so
        // stays between -5 and 65.
        p[ArmLPitch] = -s * 50; p[ArmRPitch] = s * 35 + 30;
        p[ArmLRaise] = p[ArmRRaise] = 10;
    });

    /// <summary>A waiting team-mate hops and waves both arms for the ball.</summary>
    public static readonly AnimationClip JumpWave = new("JumpWave", 0.8f, true, (t, p) =>
    {
        Clear(p);
        // Halving t gives half a wave: one hop per loop, back on the ground at the seam.
        float hop = MathF.Abs(S(t * 0.5f));
        p[Lift] = hop * 0.35f;
        p[LegL] = p[LegR] = -hop * 15;
        p[ArmLRaise] = 150 + S(t) * 20; p[ArmRRaise] = 150 - S(t) * 20;
        p[Head] = -10;
    });

    public static readonly AnimationClip CatchHigh = new("CatchHigh", 0.9f, false, (t, p) =>
    {
        Clear(p);
        float up = Bump(t, 0, 1);
        p[Lift] = up * 0.5f;
        p[Pitch] = -10 * up;
        // The arms are fully up after a third of the clip, hold until 0.7 and are down again at
        // the end.
        p[ArmLPitch] = p[ArmRPitch] = 170 * MathF.Min(1, t * 3) * (1 - Ramp(t, 0.7f, 1));
        p[Head] = -25 * up;
    });

    public static readonly AnimationClip CatchLow = new("CatchLow", CatchLength, false, (t, p) =>
    {
        Clear(p);
        float reach = MathF.Min(1, t * 4) * (1 - Ramp(t, 0.75f, 1));
        p[Pitch] = 15 * reach;
        p[ArmLPitch] = p[ArmRPitch] = 80 * reach;
        p[ArmLRaise] = p[ArmRRaise] = 8;
        p[LegL] = 10 * reach; p[LegR] = -10 * reach;
    });

    /// <summary>
    /// Makes both side dives from one shape; side, 1 or -1, flips only the roll. The body is laid
    /// out by 0.45 and stays so, since leaving the pose is left to the state's exit transition.
    /// </summary>
    private static PoseSampler Dive(float side) => (t, p) =>
    {
        Clear(p);
        float lay = Ramp(t, 0, 0.45f);
        p[Roll] = -side * 75 * lay;
        p[ArmLRaise] = p[ArmRRaise] = 0;
        p[ArmLPitch] = p[ArmRPitch] = 170 * lay;
        p[LegL] = 20 * lay; p[LegR] = -10 * lay;
    };

    public static readonly AnimationClip DiveRight = new("DiveRight", DiveLength, false, Dive(1));
    public static readonly AnimationClip DiveLeft = new("DiveLeft", DiveLength, false, Dive(-1));

    public static readonly AnimationClip DiveHigh = new("DiveHigh", DiveLength, false, (t, p) =>
    {
        Clear(p);
        float up = Ramp(t, 0, 0.4f);
        p[Pitch] = -60 * up;
        // The lift is back to 0 at 0.7 while the stretched pose holds to the end.
        p[Lift] = Bump(t, 0, 0.7f) * 0.6f;
        p[ArmLPitch] = p[ArmRPitch] = 175 * up;
        p[LegL] = -25 * up; p[LegR] = -40 * up;
    });

    /// <summary>Cocks the right arm, fires it at mid-clip (the release), follows through.</summary>
    public static readonly AnimationClip Throw = new("Throw", ThrowLength, false, (t, p) =>
    {
        Clear(p);
        float cock = Ramp(t, 0, 0.35f), fire = Ramp(t, 0.35f, 0.55f), settle = Ramp(t, 0.7f, 1);
        p[Pitch] = (-10 * cock + 25 * fire) * (1 - settle);
        // Cocked at t = 0.35 the arm stands at 150. At the mid-clip release fire is 0.75, giving
        // 150 - 90 = 60; it reaches 30 at 0.55 and settles to 20.
        p[ArmRPitch] = (150 * cock - 120 * fire) * (1 - settle) + 20 * settle;
        p[ArmRRaise] = 25;
        p[ArmLPitch] = (60 * cock - 40 * fire) * (1 - settle);
        p[LegL] = 25 * cock * (1 - settle); p[LegR] = -15 * cock * (1 - settle);
    });

    /// <summary>A forward somersault, tucked, most of it between a quarter and four fifths of the clip.</summary>
    public static readonly AnimationClip Flip = new("Flip", FlipLength, false, (t, p) =>
    {
        Clear(p);
        float turn = Ramp(t, 0.22f, 0.8f);
        // Smoothstep eases the turn in and out: a quarter of the way through the ramp the body has
        // turned about 56 degrees, at half-way 180. It ends on 360, which is upright again.
        turn = turn * turn * (3 - 2 * turn);
        p[Pitch] = 360 * turn;
        float tuck = Bump(t, 0.2f, 0.85f);
        p[LegL] = p[LegR] = 100 * tuck;
        p[ArmLPitch] = p[ArmRPitch] = 60 * tuck + 20;
    });

    public static readonly AnimationClip Tackle = new("Tackle", 1f, false, (t, p) =>
    {
        Clear(p);
        // Full lunge from 0.3 to 0.8, then back to 0 so the exit to Idle starts from a standing
        // pose.
        float lunge = Ramp(t, 0, 0.3f) * (1 - Ramp(t, 0.8f, 1));
        p[Pitch] = 70 * lunge;
        p[ArmLPitch] = p[ArmRPitch] = 110 * lunge;
        p[LegL] = -30 * lunge; p[LegR] = 30 * lunge;
    });

    public static readonly AnimationClip Kick = new("Kick", 0.8f, false, (t, p) =>
    {
        Clear(p);
        // The leg draws back to -40 near 0.18 and swings through to 95 at 0.55; the two bumps
        // overlap from 0.3 to 0.35 so it does not pause between them.
        p[LegR] = -40 * Bump(t, 0, 0.35f) + 95 * Bump(t, 0.3f, 0.8f);
        p[Pitch] = -12 * Bump(t, 0.3f, 0.8f);
        p[ArmLRaise] = p[ArmRRaise] = 40;
    });

    public static readonly AnimationClip Celebrate = new("Celebrate", 1.2f, true, (t, p) =>
    {
        Clear(p);
        // The absolute value turns one wave into two hops per loop, at 0.25 and 0.75.
        float hop = MathF.Abs(S(t));
        p[Lift] = hop * 0.5f;
        p[ArmLRaise] = 160; p[ArmRRaise] = 160;
        p[ArmLPitch] = p[ArmRPitch] = 20 * S(t * 2);
        p[Head] = -15;
    });

    public static readonly AnimationClip Balance = new("Balance", 1f, true, (t, p) =>
    {
        Clear(p);
        p[Roll] = S(t) * 6;
        p[ArmLRaise] = p[ArmRRaise] = 85 + S(t) * 8;
        p[LegL] = 12; p[LegR] = -12;
        p[Pitch] = 8;
    });

    /// <summary>Catch and dive clips by the catch's index: high, normal, right, left, high dive.</summary>
    public static AnimationClip[] CatchClips() => new[] { CatchHigh, CatchLow, DiveRight, DiveLeft, DiveHigh };

    /// <summary>
    /// Must stay below the clips: static fields are initialised in textual order, and Build would
    /// read null from a clip declared after it.
    /// </summary>
    public static readonly AnimatorController Controller = Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Character") { PoseChannels = Channels, AngleChannelMask = 1 << Pitch };
        // Callers pass these names as strings, so a rename here has to be matched by hand wherever
        // a parameter is set.
        foreach (var f in new[] { "speed", "catchMult", "idleSpeed" }) c.Parameters[f] = ParameterKind.Float;
        foreach (var b in new[] { "wave", "flip", "balance" }) c.Parameters[b] = ParameterKind.Bool;
        foreach (var tr in new[] { "catch", "tackle", "kick", "throw2", "win" }) c.Parameters[tr] = ParameterKind.Trigger;
        // States that name a slot find their clip through these keys, so the strings must match
        // those used in the layers below.
        c.Slots["Catch3"] = CatchLow;
        c.Slots["Waving"] = JumpWave;
        c.Slots["MainIdle"] = Idle;
        c.Slots["Balance"] = Balance;

        // Transitions with a null source are not tied to a starting state. Wave and Balance are
        // entered from Idle and return to it when their flag clears; Celebrate has no exit of its
        // own, so only a tackle or kick trigger leads out of it.
        var body = new AnimatorLayer("Base", "Idle")
            .Add(new AnimatorState("Idle") { Tree = new BlendTree("speed", (0f, Idle), (0.15f, Run)) })
            .Add(new AnimatorState("MainIdle") { Slot = "MainIdle" })
            .Add(new AnimatorState("Wave") { Slot = "Waving" })
            .Add(new AnimatorState("Balance") { Slot = "Balance", SpeedParameter = "idleSpeed" })
            .Add(new AnimatorState("Tackle") { Clip = Tackle })
            .Add(new AnimatorState("Kick") { Clip = Kick })
            .Add(new AnimatorState("Celebrate") { Clip = Celebrate })
            .Add(new Transition(null, "Celebrate", ConditionKind.Trigger, "win"))
            .Add(new Transition(null, "Tackle", ConditionKind.Trigger, "tackle"))
            .Add(new Transition(null, "Kick", ConditionKind.Trigger, "kick"))
            .Add(new Transition("Idle", "Wave", ConditionKind.BoolTrue, "wave"))
            .Add(new Transition("Wave", "Idle", ConditionKind.BoolFalse, "wave"))
            .Add(new Transition("Idle", "Balance", ConditionKind.BoolTrue, "balance"))
            .Add(new Transition("Balance", "Idle", ConditionKind.BoolFalse, "balance"))
            .Add(new Transition("Kick", "Idle", ConditionKind.ExitTime))
            .Add(new Transition("Tackle", "Idle", ConditionKind.ExitTime));

        // Catch leaves when its clip ends, and catchMult scales how soon: 0.7 at a speed of 2
        // takes 0.35. Flip instead waits for the "flip" flag to clear, however long its clip is.
        var actions = new AnimatorLayer("Actions", "Empty")
            .Add(new AnimatorState("Empty"))
            .Add(new AnimatorState("Catch") { Slot = "Catch3", SpeedParameter = "catchMult" })
            .Add(new AnimatorState("Flip") { Clip = Flip })
            .Add(new Transition(null, "Catch", ConditionKind.Trigger, "catch"))
            .Add(new Transition("Catch", "Empty", ConditionKind.ExitTime))
            .Add(new Transition("Flip", "Empty", ConditionKind.BoolFalse, "flip"));

        // With a layer of its own, a throw can play while the body layer goes on running.
        var arms = new AnimatorLayer("Throw", "Empty")
            .Add(new AnimatorState("Empty"))
            .Add(new AnimatorState("Throw") { Clip = Throw })
            .Add(new Transition(null, "Throw", ConditionKind.Trigger, "throw2"))
            .Add(new Transition("Throw", "Empty", ConditionKind.ExitTime));

        c.Layers.Add(body);
        c.Layers.Add(actions);
        c.Layers.Add(arms);
        return c;
    }
}
