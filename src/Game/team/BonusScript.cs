/*
 * Lays out the finish stage along its own z axis and later lifts it into play. Set must run first:
 * it spawns the targets, inactive and folded under the track, and places the end zone, goal and
 * camera look point behind them. StartMoving then steps RiseRun, which wakes whatever Set put in
 * the targets list, raises it to track height and turns on each target's move flag. BallScript
 * reads finalLocZ from here to tell when a ball has flown past the stage.
 */
using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The finish bonus stage behind the last platform: four targets wait below the ground, rise
/// when the ball arrives and swing; the one hit sets the level's coin multiplier.
/// </summary>
public sealed class BonusScript : Component
{
    public static BonusScript? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<BonusScript> Slot = new();

    public const int TargetCount = 4;
    public const float TargetSpacing = 20f;
    public const float FirstTargetAfterRunIn = 40f;
    public const int RiseFrames = 20;

    public Template? targetPrefab;
    public Template? goalPrefab, keeperPrefab;
    public List<TargetScript> targets = new();
    public float foldHeight = 20f;
    public Transform? lookBonus;
    public float finalLocZ = 60f;
    public Transform? goal;
    public float goalHalfWidth = 7f;
    public float goalHeight = 5.2f;
    public float bonusMult = 1f;

    protected override void OnCreated()
    {
        Instance = this;
        targetPrefab ??= FieldTemplates.Target;
        // The accessors below fetch children by index, so a stage with too few children is built
        // here before anything asks for them.
        if (Transform.ChildCount < 5) FieldTemplates.BuildBonusStage(this);
    }

    private Transform RunIn => Transform.GetChild(1);
    private Transform EndZone => Transform.GetChild(3);

    public void Set()
    {
        var p = Transform.Position;
        // The stage moves to track height first, because the target positions below are taken
        // through its transform.
        Transform.Position = new Vector3(p.X, WavyStuff.Instance?.currentY ?? p.Y, p.Z);
        // The run-in's z scale serves as its length. With a length of 30 the targets stand at 70,
        // 90, 110 and 130, the end zone at 150 and the goal at 168.
        float z = RunIn.LocalScale.Z + FirstTargetAfterRunIn;
        float yaw = Transform.LocalEulerAngles.Y;
        for (var i = 0; i < TargetCount; i++)
        {
            if (targetPrefab is null) break;
            var obj = targetPrefab.Instantiate(Transform.TransformPoint(new Vector3(0, -foldHeight, z)), MathX.Euler(0, yaw + 90, 0), Transform);
            var target = obj.GetComponent<TargetScript>()!;
            target.Set(i);
            obj.SetActive(false);
            targets.Add(target);
            z += TargetSpacing;
        }
        var end = EndZone;
        end.LocalPosition = end.LocalPosition with { Z = z };
        finalLocZ = z;
        goal!.LocalPosition = new Vector3(0, 0, z + 18f);
        KeeperScript.Instance?.StandBy(goal);
        lookBonus!.LocalPosition = new Vector3(0, 3f, z - 50f);
    }

    /// <summary>Raises the end zone and the targets over 20 frames, then sets them swinging.</summary>
    public IEnumerator StartMoving() => _rise.Idle().Begin();

    // Kept: the stage rises during play.
    private readonly RiseRun _rise;

    public BonusScript() => _rise = new RiseRun(this);

    /// <summary>
    /// The fields outlive a run, so the first step has to reload every one of them.
    /// </summary>
    private sealed class RiseRun(BonusScript b) : KeptRoutine<RiseRun>
    {
        private Transform _end = null!;
        private float _h, _y0;
        private int _i;

        protected override RiseRun Another() => new(b);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            if (At == 0)
            {
                _h = WavyStuff.Instance?.currentY ?? b.Transform.Position.Y;
                _end = b.EndZone;
                _end.Owner.SetActive(true);
                foreach (var t in b.targets) t.Owner.SetActive(true);
                _y0 = _end.LocalPosition.Y;
                _i = 1;
                At = 1;
            }
            if (_i <= RiseFrames)
            {
                float f = _i / (float)RiseFrames;
                foreach (var t in b.targets)
                {
                    var tp = t.Transform.Position;
                    // Runs from -foldHeight at f = 0 to the track height at f = 1; with 20 and 2,
                    // half-way gives 22 * 0.5 - 20 = -9.
                    t.Transform.Position = new Vector3(tp.X, (b.foldHeight + _h) * f - b.foldHeight, tp.Z);
                }
                // The end zone closes its starting offset and finishes at local height 0.
                _end.LocalPosition = _end.LocalPosition with { Y = _y0 * (1 - f) };
                _i++;
                return true;
            }
            // Reached one step after the last lift, so no target swings while its height is still
            // being written.
            foreach (var t in b.targets) t.move = true;
            return false;
        }
    }
}
