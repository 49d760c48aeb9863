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
    public static GeneralUIScript? Instance;

    static GeneralUIScript() => Scenes.RegisterStaticReset(() => Instance = null);

    public SceneObject? zoneParent;
    /// <summary>Number of zone looks (icons); the surroundings and defenders follow the same look.</summary>
    public int sprites = UiArt.ZoneLooks;
    public bool once;
    public float zoneDefScale;
    public int currentZone;
    public int sep = 5;
    public int divLvl;
    public int totalMap;
    public int nextInside;

    // What the bar shows; the layout draws from these.
    public float fillAmount;
    public int currentIcon, nextIcon;
    public readonly bool[] checks = new bool[5];
    /// <summary>The check that pops in on completion: its dot, scale and alpha (dot -1 while none).</summary>
    public int popDot = -1;
    public float popScale = 1f, popAlpha = 1f;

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
        fillAmount = (nextInside + 1) * FillPerLevel;
        currentIcon = currentZone;
        nextIcon = Loop(divLvl + 1, totalMap);
        for (var i = 0; i < sep && i < checks.Length; i++) checks[i] = i < nextInside;
    }

    public void PlayZone() => StartRoutine(PlayZoneEn());

    private IEnumerator PlayZoneEn()
    {
        if (once) yield break;
        once = true;
        zoneParent?.SetActive(true);
        var bar = zoneParent?.Transform;
        if (bar != null) bar.LocalScale = Vector3.Zero;
        int dot = nextInside;
        fillAmount = MathF.Min(fillAmount + FillPerLevel, 1f);
        for (var i = 0; i < 30; i++)
        {
            if (bar != null) bar.LocalScale += (Vector3.One - bar.LocalScale) / 5f;
            yield return null;
        }
        popDot = dot;
        popAlpha = 0.5f;
        popScale = 2.5f;
        if (dot >= 0 && dot < checks.Length) checks[dot] = true;
        for (var i = 0; i < 45; i++)
        {
            popScale += (1f - popScale) * 0.15f;
            popAlpha += (1f - popAlpha) * 0.15f;
            yield return null;
        }
    }
}
