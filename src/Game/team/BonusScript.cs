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
        if (Transform.ChildCount < 5) FieldTemplates.BuildBonusStage(this);
    }

    private Transform RunIn => Transform.GetChild(1);
    private Transform EndZone => Transform.GetChild(3);

    public void Set()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, WavyStuff.Instance?.currentY ?? p.Y, p.Z);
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
    public IEnumerator StartMoving()
    {
        float h = WavyStuff.Instance?.currentY ?? Transform.Position.Y;
        var end = EndZone;
        end.Owner.SetActive(true);
        foreach (var t in targets) t.Owner.SetActive(true);
        float y0 = end.LocalPosition.Y;
        for (var i = 1; i <= RiseFrames; i++)
        {
            float f = i / (float)RiseFrames;
            foreach (var t in targets)
            {
                var tp = t.Transform.Position;
                t.Transform.Position = new Vector3(tp.X, (foldHeight + h) * f - foldHeight, tp.Z);
            }
            end.LocalPosition = end.LocalPosition with { Y = y0 * (1 - f) };
            yield return null;
        }
        foreach (var t in targets) t.move = true;
    }
}
