using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The follow camera: behind and above the holder looking down the chain, then after the ball,
/// eased while it flies its arc and locked to it once it is a free body.
/// </summary>
public sealed class CamScript : Component, IFrameUpdate
{
    public static CamScript? inst { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<CamScript> Slot = new();

    public Vector3 offset;
    public Vector3 lastOffset;
    public float eulerX;
    public bool dynamic;
    public Transform? facil;
    public ParticleSystem? camPs;
    public bool first;
    public float rotLerp = 0.1f;
    public float xyHoldingLerp = 0.2f;
    public float airZLerp = 0.1f;
    public bool air;
    public float changeNextDst = 20f;

    protected override void OnCreated()
    {
        inst = this;
        eulerX = Transform.LocalEulerAngles.X;
        facil = Scene.CreateObject("CamFacil").Transform;
    }

    protected override void OnFirstFrame() => changeNextDst = 30f;

    /// <summary>Takes the camera's relation to the first holder at level start.</summary>
    public void Set()
    {
        if (GCM.inst?.current is { } holder)
        {
            // Stand behind the first holder whichever way the layout turned it.
            var carrier = holder.Transform.Parent ?? holder.Transform;
            Transform.Position = holder.Transform.Position + Vector3.Transform(Tuning.CameraOffset, MathX.Euler(0, carrier.EulerAngles.Y, 0));
            Transform.Rotation = MathX.Euler(eulerX, carrier.EulerAngles.Y, 0);
            offset = Transform.Position - holder.Transform.Position;
            lastOffset = offset;
        }
        camPs = Transform.ChildCount > 2 ? Transform.GetChild(2).Owner.GetComponent<ParticleSystem>() : null;
        rotLerp = 0.1f;
    }

    /// <summary>The flight streaks in front of the lens.</summary>
    public void PlayTrail(bool on)
    {
        if (camPs == null) return;
        if (on) camPs.Play();
        else camPs.Stop();
    }

    public void OnFrame()
    {
        if (GCM.Over || !GCM.Playing) return;
        var gm = GCM.inst;
        if (gm == null) return;
        if (gm.current != null)
        {
            HoldingDefault(false);
            air = false;
        }
        else DefaultAir();
    }

    public void HoldingDefault(bool taptap)
    {
        var gm = GCM.inst!;
        var holder = gm.current!;
        if (holder.look0 == null || holder.look1 == null || facil == null) return;
        if (changeNextDst > gm.loc1.Z - gm.loc0.Z) holder.ChangeToNextLook();
        if (holder.look0 == null || holder.look1 == null) return;

        float s = MathF.Abs(gm.loc1.X - gm.loc2.X);
        float b = Math.Clamp(0.5f - MathF.Min(s / 100f, 1f) * 0.5f, 0f, 1f);
        var target = holder.look0.Position + b * (holder.look1.Position - holder.look0.Position);

        facil.Position = (holder.mainT ?? holder.Transform).Position;
        if (Vector3.DistanceSquared(target, facil.Position) > 1e-8f) facil.LookAt(target);

        var v = facil.InverseTransformPoint(Transform.Position);
        float h = Math.Clamp(xyHoldingLerp, 0f, 1f);
        var next = new Vector3(v.X + h * (offset.X - v.X), v.Y + h * (offset.Y - v.Y), v.Z + 0.15f * (offset.Z - v.Z));
        Transform.Position = facil.TransformPoint(next);
        var want = MathX.Euler(eulerX, facil.EulerAngles.Y, 0);
        Transform.Rotation = MathX.Nlerp(Transform.Rotation, want, rotLerp);

        lastOffset = Transform.Position - holder.Transform.Position;
        first = false;
    }

    public void DefaultAir()
    {
        var ball = BallScript.Instance;
        if (ball?.rb == null) return;
        if (!air)
        {
            air = true;
            lastOffset = offset;
        }
        if (dynamic && ball.rb.IsKinematic)
        {
            dynamic = false;
            lastOffset = offset;
        }
        else if (!dynamic && !ball.rb.IsKinematic)
        {
            dynamic = true;
            lastOffset = Transform.Position - ball.Transform.Position;
        }
        var want = ball.Transform.Position + lastOffset;
        if (dynamic)
        {
            Transform.Position = want;
            return;
        }
        var p = Transform.Position;
        float z = Math.Clamp(airZLerp, 0f, 1f);
        Transform.Position = new Vector3(p.X + (want.X - p.X) * 0.2f, p.Y + (want.Y - p.Y) * 0.2f, p.Z + (want.Z - p.Z) * z);
    }

    /// <summary>How close the loss view comes to the ball, and how far it follows a ball that falls on.</summary>
    public const float EndViewDistance = 13f;
    public const float EndFollowDrop = 6f;
    /// <summary>Per-frame blends of the loss view's position and rotation.</summary>
    public const float EndMoveLerp = 0.08f, EndTurnLerp = 0.15f;

    // Kept: the loss view and the glide both start in play.
    private readonly EndViewRun _endView;
    private readonly GlideRun _glide;

    public CamScript()
    {
        _endView = new EndViewRun(this);
        _glide = new GlideRun(this);
    }

    /// <summary>
    /// After a lost run, for the given frames: turns to the ball and closes in on it, so the
    /// player sees where it ended. Runs on its own, like the glide; play's views have stopped.
    /// </summary>
    public IEnumerator ShowEnd(Transform ball, int frames) => _endView.Idle().Begin(ball, frames);

    private sealed class EndViewRun(CamScript c) : KeptRoutine<EndViewRun>
    {
        private Transform _ball = null!;
        private float _floor;
        private int _frames, _i;

        protected override EndViewRun Another() => new(c);

        public IEnumerator Begin(Transform ball, int frames)
        {
            _ball = ball;
            _frames = frames;
            _i = 0;
            return Restart();
        }

        protected override bool Step()
        {
            if (At++ == 0) _floor = _ball.Position.Y - EndFollowDrop;
            if (_i >= _frames || _ball.Owner.IsDestroyed) return false;
            var t = c.Transform;
            var at = _ball.Position;
            at.Y = MathF.Max(at.Y, _floor);
            var back = t.Position - at;
            float d = back.Length();
            if (d > EndViewDistance) t.Position = at + back * ((d + (EndViewDistance - d) * EndMoveLerp) / d);
            var look = at - t.Position;
            if (look.LengthSquared() > 1e-6f) t.Rotation = MathX.Nlerp(t.Rotation, MathX.LookRotation(look), EndTurnLerp);
            _i++;
            return true;
        }
    }

    /// <summary>A 60-frame glide to pos + offset, independent of play.</summary>
    public IEnumerator ManuallyMove(Vector3 pos) => _glide.Idle().Begin(pos);

    private sealed class GlideRun(CamScript c) : KeptRoutine<GlideRun>
    {
        private Vector3 _pos, _target;
        private int _i;

        protected override GlideRun Another() => new(c);

        public IEnumerator Begin(Vector3 pos)
        {
            _pos = pos;
            _i = 0;
            return Restart();
        }

        protected override bool Step()
        {
            if (At++ == 0) _target = _pos + c.offset;
            var t = c.Transform;
            t.Position += (_target - t.Position) * 0.2f;
            if (_i >= 59) return false;
            _i++;
            return true;
        }
    }
}
