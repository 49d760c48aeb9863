using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Effects and sounds of the main scene. Effects are pre-placed objects moved to the spot and
/// switched on, taken in turn from small pools; sounds play on a ring of sources. Sounds obey
/// the sound switch, effects always play.
/// </summary>
public sealed class FX : Component
{
    public static FX? inst { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<FX> Slot = new();

    public SceneObject[] hits = Array.Empty<SceneObject>();
    public int hitCounter;
    public AudioClip[] otherClips = Array.Empty<AudioClip>();
    public AudioClip? whooshClip, catchClip;
    public AudioSource[] sources = Array.Empty<AudioSource>();
    public int sourceCounter;
    public AudioSource? runSource;
    public AudioSource? whooshSource;
    public SceneObject? hit;
    public SceneObject[] bounceSplashes = Array.Empty<SceneObject>();
    public int bounceCounter;
    // A level's walls, each pulsing once: room for every bounce a level's throws can make.
    public readonly List<Transform> bouncedTransforms = new(32);
    public SceneObject? magicPoof;
    public SceneObject? stackHit;
    public SceneObject? powerUpgradeFX;
    /// <summary>The red ring that marks where a lost run's ball ended.</summary>
    public SceneObject? lossMark;

    /// <summary>Frames the loss mark takes to widen, and how wide it ends (times the ring's own size) near the camera.</summary>
    public const int LossMarkGrowFrames = 16;
    public const float LossMarkScale = 1f;
    /// <summary>Beyond this distance from the camera the mark grows with distance, so a far ball is marked as plainly.</summary>
    public const float LossMarkNear = 20f;

    // Nobody may use the effects before the scene's first frame.
    protected override void OnFirstFrame() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null;
    }

    private static bool SoundOn => GCM.inst is { HasAudio: true };

    public void PlayHit(Vector3 pos)
    {
        if (hits.Length == 0) return;
        Replay(hits[hitCounter], pos);
        hitCounter = (hitCounter + 1) % hits.Length;
    }

    public void PlayMainHit(Vector3 pos)
    {
        if (hit != null) Replay(hit, pos);
    }

    public void PlayReviveFX(Vector3 pos)
    {
        if (magicPoof == null) return;
        magicPoof.Position = pos + new Vector3(0, 1.5f, 0);
        magicPoof.SetActive(true);
    }

    /// <summary>
    /// Where a lost run's ball ended: the impact star at it and a red ring round it, stood up to
    /// face the camera and following the ball, for the given frames.
    /// </summary>
    public void PlayLoss(Transform ball, int frames)
    {
        PlayMainHit(ball.Position);
        if (lossMark != null) StartRoutine(_lossMark.Idle().Begin(lossMark, ball, frames));
    }

    // Kept, like the pulse and the rider's hit below: each starts in play.
    private readonly LossMarkRun _lossMark = new();
    // A ball bouncing wall to wall pulses the next before the last is done.
    private readonly PulseRun _pulse = new PulseRun().Reserve(2);
    private readonly StackHitRun _stackHit;

    public FX() => _stackHit = new StackHitRun(this);

    private sealed class LossMarkRun : KeptRoutine<LossMarkRun>
    {
        private SceneObject _mark = null!;
        private Transform _ball = null!;
        private int _frames, _i;

        protected override LossMarkRun Another() => new();

        public IEnumerator Begin(SceneObject mark, Transform ball, int frames)
        {
            _mark = mark;
            _ball = ball;
            _frames = frames;
            _i = 0;
            return Restart();
        }

        protected override bool Step()
        {
            if (At++ == 0) _mark.SetActive(true);
            if (_i < _frames && !_ball.Owner.IsDestroyed)
            {
                var at = _ball.Position;
                var eye = CamScript.inst?.Transform.Position ?? at - Vector3.UnitZ;
                var toEye = eye - at;
                float far = MathF.Max(1f, toEye.Length() / LossMarkNear);
                float t = MathF.Min(1f, (_i + 1f) / LossMarkGrowFrames);
                float size = LossMarkScale * far * (0.3f + 0.7f * t);
                // The ring lies in its x-z plane; the turn stands it up, its face along z.
                _mark.Transform.SetPositionAndRotation(at, MathX.LookRotation(toEye) * MathX.Euler(90, 0, 0));
                _mark.Transform.LocalScale = new Vector3(size);
                _i++;
                return true;
            }
            _mark.SetActive(false);
            return false;
        }
    }

    /// <summary>Splash and scale pulse for wall t (the wall's single child); each wall once per level.</summary>
    public void PlayWallBounceFX(Vector3 pos, Transform t)
    {
        if (bouncedTransforms.Contains(t)) return;
        bouncedTransforms.Add(t);
        if (bounceSplashes.Length > 0)
        {
            Replay(bounceSplashes[bounceCounter], pos);
            bounceCounter = (bounceCounter + 1) % bounceSplashes.Length;
        }
        StartRoutine(_pulse.Idle().Begin(t));
    }

    private sealed class PulseRun : KeptRoutine<PulseRun>
    {
        private Transform _t = null!;
        private Vector3 _s0, _s1;
        private int _i;

        protected override PulseRun Another() => new();

        public IEnumerator Begin(Transform t)
        {
            _t = t;
            return Restart();
        }

        protected override bool Step()
        {
            var t = _t;
            if (At == 0)
            {
                _s0 = t.LocalScale;
                _i = 0;
                At = 1;
            }
            if (At == 1)
            {
                if (_i < 9)
                {
                    t.LocalScale += (_s0 * 1.5f - t.LocalScale) * 0.3f;
                    _i++;
                    return true;
                }
                _s1 = t.LocalScale;
                _i = 0;
                At = 2;
            }
            t.LocalScale = _i == 9 ? _s0 : _s1 + (_s0 - _s1) * (_i / 9f);
            if (_i >= 9) return false;
            _i++;
            return true;
        }
    }

    /// <summary>A rider knocked off a stacked defender: effect, medium tap and pop, for 30 frames.</summary>
    public RoutineHandle PlayStackHit(Vector3 pos) => StartRoutine(_stackHit.Idle().Begin(pos));

    private sealed class StackHitRun(FX fx) : KeptRoutine<StackHitRun>
    {
        private readonly WaitFrames _show = new(30);
        private Vector3 _pos;

        protected override StackHitRun Another() => new(fx);

        public IEnumerator Begin(Vector3 pos)
        {
            _pos = pos;
            return Restart();
        }

        protected override bool Step()
        {
            if (At++ == 0)
            {
                if (fx.stackHit != null) Replay(fx.stackHit, _pos);
                Haptics.inst?.HapticVibrate(2);
                fx.PlayOthers(3, 0.5f);
                Yielded = _show;
                return true;
            }
            fx.stackHit?.SetActive(false);
            return false;
        }
    }

    /// <summary>One random emitter under each cannon of the camera's rig for this platform.</summary>
    public void PlayCamConfetti()
    {
        var cam = CamScript.inst;
        if (cam == null) return;
        int rigIndex = GCM.Android ? 1 : 0;
        if (cam.Transform.ChildCount <= rigIndex) return;
        var rig = cam.Transform.GetChild(rigIndex);
        for (var side = 0; side < 2 && side < rig.ChildCount; side++)
        {
            var cannon = rig.GetChild(side);
            if (cannon.ChildCount == 0) continue;
            int pick = Rng.Range(0, EffectArt.ConfettiEmitters);
            cannon.GetChild(Math.Min(pick, cannon.ChildCount - 1)).Owner.SetActive(true);
        }
    }

    public void PlayRun(bool on)
    {
        if (!SoundOn || runSource == null) return;
        if (on) runSource.Play();
        else runSource.Stop();
    }

    public void PlayWhoosh() => PlayOn(whooshSource, whooshClip);

    /// <summary>Shares the throw's source, so a catch cuts the throw sound short.</summary>
    public void PlayCatch() => PlayOn(whooshSource, catchClip);

    public void PlayOthers(int indx, float volume)
    {
        if (!SoundOn || sources.Length == 0 || (uint)indx >= (uint)otherClips.Length) return;
        var src = sources[sourceCounter];
        src.Clip = otherClips[indx];
        src.Volume = volume;
        src.Play();
        sourceCounter = (sourceCounter + 1) % sources.Length;
    }

    private static void PlayOn(AudioSource? src, AudioClip? clip)
    {
        if (!SoundOn || src == null || clip == null) return;
        src.Clip = clip;
        src.Play();
    }

    // Off and on again restarts an effect that is still playing.
    private static void Replay(SceneObject o, Vector3 pos)
    {
        o.SetActive(false);
        o.Position = pos;
        o.SetActive(true);
    }
}
