using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The zone bar: levels come in zones of five; the bar shows this zone's and the next zone's
/// icons, a dot per level with a check on each one done, and a fill line.
/// </summary>
public sealed class GeneralUIScript : Component
{
    public static GeneralUIScript? Instance { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<GeneralUIScript> Slot = new();

    public SceneObject? zoneParent;
    /// <summary>Number of zone looks (icons); the surroundings and defenders follow the same look.</summary>
    public int sprites = UiArt.ZoneLooks;
    public bool once;
    public float zoneDefScale; // kept: unread, see docs/architecture.md
    public int currentZone;
    public int sep = 5;
    public int divLvl;
    public int totalMap;
    public int nextInside;

    public UIImage? fillLine;
    /// <summary>One check mark per dot of the zone.</summary>
    public readonly List<UIImage> checks = new();
    /// <summary>This zone's and the next zone's icons, with their zone numbers.</summary>
    public UIImage? currentIcon, nextIcon;
    public UIText? currentNumber, nextNumber;

    public const float FillPerLevel = 0.17f;

    protected override void OnCreated()
    {
        Instance = this;
        totalMap = sprites;
        divLvl = GCM.cl / sep;
        currentZone = Loop(divLvl, totalMap);
    }

    private static int Loop(int v, int n) => n <= 0 ? 0 : ((v % n) + n) % n;

    public void StartZoneBar()
    {
        zoneParent?.SetActive(true);
        zoneDefScale = zoneParent?.Transform.LocalScale.X ?? 1f;
        nextInside = GCM.cl - sep * divLvl;
        if (fillLine != null) fillLine.FillAmount = (nextInside + 1) * FillPerLevel;
        ShowLook(currentIcon, currentNumber, currentZone, divLvl + 1);
        ShowLook(nextIcon, nextNumber, Loop(divLvl + 1, totalMap), divLvl + 2);
        for (var i = 0; i < sep && i < checks.Count; i++) checks[i].Owner.SetActive(i < nextInside);
    }

    /// <summary>The icon of a zone look; the number tells zones of the same look apart.</summary>
    private static void ShowLook(UIImage? icon, UIText? number, int look, int zoneNumber)
    {
        if (icon != null) icon.Color = UiArt.ZoneColors[Loop(look, UiArt.ZoneColors.Length)];
        number?.SetNumber(zoneNumber);
    }

    public void PlayZone() => StartRoutine(PlayZoneEn());

    private IEnumerator PlayZoneEn()
    {
        if (once) yield break;
        once = true;
        zoneParent?.SetActive(true);
        var bar = zoneParent?.Transform;
        if (bar != null) bar.LocalScale = Vector3.Zero;
        var check = nextInside >= 0 && nextInside < checks.Count ? checks[nextInside] : null;
        if (fillLine != null) fillLine.FillAmount = MathF.Min(fillLine.FillAmount + FillPerLevel, 1f);
        for (var i = 0; i < 30; i++)
        {
            if (bar != null) bar.LocalScale += (Vector3.One - bar.LocalScale) / 5f;
            yield return null;
        }
        if (check == null) yield break;
        check.Alpha = 0.5f;
        check.Transform.LocalScale = new Vector3(2.5f);
        check.Owner.SetActive(true);
        for (var i = 0; i < 45; i++)
        {
            check.Transform.LocalScale += (Vector3.One - check.Transform.LocalScale) * 0.15f;
            check.Alpha += (1f - check.Alpha) * 0.15f;
            yield return null;
        }
    }
}
