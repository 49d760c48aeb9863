using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The ramp: a wedge that faces its local +z (the level turns it to face the runner), tall end
/// at its origin. The root carries the box and body the placement probe borrows; child 0 is the
/// wedge with the "Ramp" trigger, child 1 the pop effect, both off until the ramp is confirmed.
/// </summary>
public static class RampArt
{
    public const int PopFrames = 40;

    public static readonly Template Ramp = new("Ramp", Build);

    private static Material? _mat;
    private static Material Mat => _mat ??= new Material("Ramp", Rgba.White);

    private static readonly Lazy<MeshData> Wedge = new(() =>
    {
        var b = new MeshBuilder();
        var s = Tuning.RampSize;
        float w = s.X / 2, h = s.Y, l = s.Z;
        Vector3 tl = new(-w, h, 0), tr = new(w, h, 0), bl = new(-w, 0, 0), br = new(w, 0, 0);
        Vector3 nl = new(-w, 0, l), nr = new(w, 0, l);
        // The slope in bands, so the climb reads from the camera.
        const int bands = 5;
        for (var i = 0; i < bands; i++)
        {
            float a = i / (float)bands, c = (i + 1) / (float)bands;
            var la = Vector3.Lerp(tl, nl, a); var ra = Vector3.Lerp(tr, nr, a);
            var lc = Vector3.Lerp(tl, nl, c); var rc = Vector3.Lerp(tr, nr, c);
            // Brighter towards the top, so the rise reads even head-on.
            var band = (i % 2 == 0 ? Palette.Ramp : Palette.RampStripe) * (0.75f + 0.25f * (bands - i) / bands);
            b.Quad(la, ra, rc, lc, band, new Vector3(0, l, h));
        }
        b.Quad(bl, br, tr, tl, Palette.RampSide, -Vector3.UnitZ);
        b.Triangle(bl, tl, nl, Palette.RampSide, -Vector3.UnitX);
        b.Triangle(br, tr, nr, Palette.RampSide, Vector3.UnitX);
        return b.ToMesh("ramp", isStatic: true);
    });

    private static SceneObject Build(Scene s)
    {
        var size = Tuning.RampSize;
        var root = s.CreateObject("Ramp");
        root.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, size.Z / 2), IsTrigger = true });
        root.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });

        var body = s.CreateObject("RampBody", root.Transform);
        body.Tag = GameTags.Ramp;
        var r = body.AddComponent<MeshRenderer>();
        r.Mesh = Wedge.Value;
        r.Material = Mat;
        r.CastShadows = true;
        // Tall enough that a runner's trigger meets it on any bump of the track.
        body.AddComponent(new BoxCollider { Size = size with { Y = 3f }, Center = new Vector3(0, 1.5f, size.Z / 2), IsTrigger = true });

        var pop = s.CreateObject("RampPop", new Vector3(0, 0.5f, size.Z / 2), root.Transform);
        var ps = pop.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Spark;
        var m = ps.Main;
        m.MaxParticles = 30;
        m.Duration = 0.1f;
        m.StartSpeed = new MinMax(3, 6);
        m.StartSize = new MinMax(0.1f, 0.25f);
        m.StartLifetime = new MinMax(0.3f, 0.6f);
        m.StartColorA = Palette.Ramp;
        m.StartColorB = Rgba.White;
        m.GravityModifier = 0.8f;
        m.ColorOverLifetime = true;
        m.EndColor = Rgba.White.WithAlpha(0);
        ps.Emission.Bursts = new[] { new ParticleBurst(0, 30) };
        ps.EmitShape.Kind = EmitShapeKind.Hemisphere;
        ps.EmitShape.Radius = size.X / 2;
        pop.AddComponent<ParticleDisabler>().frameCount = PopFrames;
        pop.SetActive(false);
        return root;
    }
}
