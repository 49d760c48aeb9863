/*
 * Runs one bonus target from set-up to hit. Set must come first: it picks the row of Types, makes
 * the material and fixes the three curve points in world space. OnFrame then swings the target
 * while move is true. PlayEffect answers the first hit, hands the multiplier to BonusScript and
 * starts StopRun, which brakes the swing through speed, clears move and pulses the child.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A bonus target: swings along a curve across the stage and pulses once it is hit.</summary>
public sealed class TargetScript : Component, IFrameUpdate
{
    /// <summary>Multiplier, label number, swing speed and body scale of each type.</summary>
    public static readonly (float mult, int label, float speed, float scale)[] Types =
    {
        (1.3f, 2, 1.5f, 2.5f),
        (1.6f, 3, 1.75f, 2.334f),
        (2f, 4, 2f, 2.166f),
        (3f, 5, 2.25f, 2f),
    };

    public Vector3 a, b, c;
    public float speed = 1f;
    public float realSpeed;
    public float prog = 0.5f;
    public float angle;
    public float mult;
    public bool move;
    public int type;
    public Transform? child;
    public Material? mat;
    public bool playedEffect;

    public void Set(int _type)
    {
        // Indexes Types, so it must be 0 to 3.
        type = _type;
        child = Transform.GetChild(0);
        var def = Types[type];
        mult = def.mult;
        if (child.ChildCount > 0 && child.GetChild(0).Owner.GetComponent<TargetLabel>() is { } label)
            label.text = "x" + def.label.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cols = LevelScript.inst?.bonusCols ?? Palette.BonusColors;
        // A material of its own, so the pulse recolours this target alone. The remainder wraps the
        // type when there are fewer colours than types.
        mat = new Material("target " + type, cols[type % cols.Length]);
        if (child.Owner.GetComponent<MeshRenderer>() is { } r) r.Material = mat;

        var stage = Transform.Parent;
        var local = Transform.LocalPosition;
        // Local X 2 and Z 30 give curve points at X -8, 2 and 12, the middle one at Z 35, all at
        // stage height 0.
        a = At(stage, new Vector3(local.X - 10, 0, local.Z));
        b = At(stage, new Vector3(local.X, 0, local.Z + 5));
        c = At(stage, new Vector3(local.X + 10, 0, local.Z));
        speed = def.speed;
        child.LocalScale = new Vector3(def.scale);
    }

    private static Vector3 At(Transform? stage, Vector3 p) => stage?.TransformPoint(p) ?? p;

    public void OnFrame()
    {
        if (!move) return;
        float step = speed;
        // At 59 frames a second this equals the plain step of speed degrees a frame; 1.5 makes a
        // full swing in 240 frames.
        if (GCM.Android) step = realSpeed = GameTime.SmoothDeltaTime * 59f * speed;
        angle = angle >= 360f ? 0 : angle + step;
        // Maps the sine to 0..1: angle 0 is the middle, 90 one end, 270 the other.
        prog = (MathF.Sin(angle * MathX.Deg2Rad) + 1f) / 2f;
        Transform.Position = PathPoint(prog);
        // Looks at a point slightly further along, so it faces the same way along the curve on the
        // way back too.
        Transform.LookAt(PathPoint(prog + 0.01f));
    }

    /// <summary>The point of the swing curve at t.</summary>
    public Vector3 PathPoint(float t) => MF.QuadraticLerp(a, b, c, t);

    public void PlayEffect()
    {
        if (playedEffect) return;
        playedEffect = true;
        if (child != null && child.ChildCount > type + 1) child.GetChild(type + 1).Owner.SetActive(true);
        Haptics.inst?.SuccessVibration(5);
        // Replaces the multiplier rather than adding to it, so the target hit last counts when a
        // win is settled.
        if (BonusScript.Instance is { } bonus) bonus.bonusMult = mult;
        StartRoutine(_stop.Idle().Begin());
    }

    /// <summary>Slows the swing to a stand, then pulses size and colour for about ten seconds.</summary>
    public IEnumerator Stop() => _stop.Idle().Begin();

    // Kept: the hit comes in play.
    private readonly StopRun _stop;

    public TargetScript() => _stop = new StopRun(this);

    /// <summary>
    /// Counts from -90 to 499, 590 steps. The first 30 multiply speed by 0.8 each, leaving about a
    /// thousandth of it; after that move is cleared.
    /// </summary>
    private sealed class StopRun(TargetScript g) : KeptRoutine<StopRun>
    {
        private float _s0;
        private Rgba _c0;
        private int _i;

        protected override StopRun Another() => new(g);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At++ == 0)
            {
                // Each pulse is worked out from this starting size and colour, so the changes do
                // not pile up.
                _s0 = g.child?.LocalScale.X ?? 1f;
                _c0 = g.mat?.Color ?? Rgba.White;
                _i = -90;
            }
            if (_i >= 500) return false;
            if (_i <= -61) g.speed *= 0.8f;
            else g.move = false;
            // One pulse takes 36 steps; at step 9 the sine peaks and the child is 0.1 larger.
            float p = Math.Clamp((MathF.Sin(10f * _i * MathX.Deg2Rad) + 1f) / 2f, 0f, 1f);
            if (g.child != null) g.child.LocalScale = new Vector3(_s0 + 0.1f * p);
            if (g.mat != null) g.mat.Color = MF.ChangeHSV(_c0, 1f - 0.4f * p, 1);
            _i++;
            return true;
        }
    }
}
