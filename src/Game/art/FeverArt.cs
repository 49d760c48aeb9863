using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The fever's look: a giant's aura, the burst of a fever's first giant, the ball's fire, and
/// the in-game bar with its fist and banner. Aura and burst are built switched off with the level.
/// </summary>
public static class FeverArt
{
    public const int BurstFrames = 60;
    /// <summary>Where a giant's aura and the first giant's burst sit, on the team-mate.</summary>
    public static readonly Vector3 AuraAt = new(0, 0.2f, 0), BurstAt = new(0, 1.5f, 0);

    /// <summary>The bar's pieces that the fever run drives.</summary>
    public readonly record struct Bar(SceneObject root, UIImage fill, UIRect fist, UIRect title);

    /// <summary>A team-mate's giant run, switched off under him: the aura he keeps once he has the ball.</summary>
    public static GiantRunScript BuildGiantRun(Scene s, PlayerScript mate)
    {
        var aura = s.CreateObject("FeverAura", AuraAt, mate.Transform);
        aura.SetActive(false);
        var flames = aura.AddComponent<ParticleSystem>();
        EffectArt.Style(flames, ParticleShape.Quad, Palette.FxFireCore, Palette.FeverAura, speed: new(1.5f, 3f), size: new(0.2f, 0.45f), life: new(0.25f, 0.45f), max: 120);
        flames.Main.Loop = true;
        flames.Main.GravityModifier = -0.6f;
        flames.Emission.RateOverTime = 110;
        flames.EmitShape.Kind = EmitShapeKind.Hemisphere;
        flames.EmitShape.Radius = 0.9f;
        flames.Renderer.Additive = true;
        var run = aura.AddComponent<GiantRunScript>();
        run.player = mate;
        run.aura = flames;
        return run;
    }

    /// <summary>The ring of sparks the first giant of a fever bursts with, switched off under parent.</summary>
    public static ParticleSystem BuildBurst(Scene s, Transform parent)
    {
        var burst = s.CreateObject("FeverBurst", BurstAt, parent);
        burst.SetActive(false);
        var ring = burst.AddComponent<ParticleSystem>();
        EffectArt.Style(ring, ParticleShape.Spark, Palette.FxFireCore, Palette.FxFireEdge, speed: new(8, 14), size: new(0.2f, 0.45f), life: new(0.4f, 0.8f), max: 60);
        ring.Emission.SetBurst(new ParticleBurst(0, 60));
        ring.EmitShape.Kind = EmitShapeKind.Sphere;
        ring.EmitShape.Radius = 0.6f;
        ring.Renderer.Additive = true;
        burst.AddComponent<ParticleDisabler>().frameCount = BurstFrames;
        return ring;
    }

    /// <summary>Gives the ball's bare fire child its flames, once.</summary>
    public static void DressBallFire(SceneObject fire)
    {
        var ps = fire.GetComponent<ParticleSystem>() ?? fire.AddComponent<ParticleSystem>();
        if (ps.Main.Loop) return;
        EffectArt.Style(ps, ParticleShape.Quad, Palette.FxFireCore, Palette.FxFireEdge, speed: new(0.5f, 1.5f), size: new(0.12f, 0.3f), life: new(0.2f, 0.4f), max: 120);
        ps.Main.Loop = true;
        ps.Main.GravityModifier = -1f;
        ps.Emission.RateOverTime = 160;
        ps.EmitShape.Kind = EmitShapeKind.Sphere;
        ps.EmitShape.Radius = 0.25f;
        ps.Renderer.Additive = true;
    }

    /// <summary>The bar at the left of the top row, the fist at its left end and the banner, hidden until asked.</summary>
    public static Bar BuildBar(UIRect screen)
    {
        var size = HudLayout.FeverSize;
        var back = UiKit.Panel(screen, "FeverBar", UiKit.TopLeft, new Vector2(HudLayout.FeverLeft, HudLayout.RowY), size, Palette.FeverBarBack, size.Y / 2f);
        back.Rect()!.Pivot = new Vector2(0f, 0.5f);
        var fill = UiKit.Image(UiKit.Fill(back.Rect()!, "Fill").Stretch(5f, 5f, 5f, 5f), Palette.FeverBarA, ImageShape.Rounded, size.Y / 2f - 5f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        // As tall as the bar allows: at the smallest windows the label is only a few pixels high.
        UiKit.Label(back.Rect()!, "Label", "FEVER", 34f, UiKit.Center, new Vector2(10f, 0f), new Vector2(230f, size.Y)).Localized();

        float d = HudLayout.FeverFist;
        var fist = UiKit.At(back.Rect()!, "Fist", new Vector2(0f, 0.5f), new Vector2(-8f, 0f), new Vector2(d, d));
        UiKit.Image(fist, Palette.FeverBarA, ImageShape.Circle);
        UiKit.Image(UiKit.Fill(fist, "Core").Stretch(d * 0.14f, d * 0.14f, d * 0.14f, d * 0.14f), Palette.FeverBarB, ImageShape.Circle);
        UiKit.Label(fist, "Mark", "!", d * 0.7f, UiKit.Center, Vector2.Zero, new Vector2(d, d));

        var title = UiKit.At(screen, "FeverTitle", UiKit.Center, new Vector2(0f, -BannerStart), new Vector2(900f, 220f));
        UiKit.Text(title, "FEVER!", 190f, Palette.FeverBarB).Localized();
        title.Owner.SetActive(false);
        back.Owner.SetActive(false);
        return new Bar(back.Owner, fill, fist, title);
    }

    /// <summary>Banner heights above the screen's centre: where it waits, where it settles, where it leaves to.</summary>
    public const float BannerStart = 1400f, BannerHold = 420f, BannerLeave = -250f;
}
