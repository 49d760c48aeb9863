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
        type = _type;
        child = Transform.GetChild(0);
        var def = Types[type];
        mult = def.mult;
        if (child.ChildCount > 0 && child.GetChild(0).Owner.GetComponent<TargetLabel>() is { } label)
            label.text = "x" + def.label.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var cols = LevelScript.inst?.bonusCols ?? Palette.BonusColors;
        mat = new Material("target " + type, cols[type % cols.Length]);
        if (child.Owner.GetComponent<MeshRenderer>() is { } r) r.Material = mat;

        var stage = Transform.Parent;
        var local = Transform.LocalPosition;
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
        if (GCM.Android) step = realSpeed = GameTime.SmoothDeltaTime * 59f * speed;
        angle = angle >= 360f ? 0 : angle + step;
        prog = (MathF.Sin(angle * MathX.Deg2Rad) + 1f) / 2f;
        Transform.Position = PathPoint(prog);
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
        if (BonusScript.Instance is { } bonus) bonus.bonusMult = mult;
        StartRoutine(Stop());
    }

    /// <summary>Slows the swing to a stand, then pulses size and colour for about ten seconds.</summary>
    public IEnumerator Stop()
    {
        float s0 = child?.LocalScale.X ?? 1f;
        var c0 = mat?.Color ?? Rgba.White;
        for (var i = -90; i < 500; i++)
        {
            if (i <= -61) speed *= 0.8f;
            else move = false;
            float p = Math.Clamp((MathF.Sin(10f * i * MathX.Deg2Rad) + 1f) / 2f, 0f, 1f);
            if (child != null) child.LocalScale = new Vector3(s0 + 0.1f * p);
            if (mat != null) mat.Color = MF.ChangeHSV(c0, 1f - 0.4f * p, 1);
            yield return null;
        }
    }
}
