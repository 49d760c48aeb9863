/*
 * Declares scenery as templates whose build code draws boxes, cylinders, spheres and loose
 * triangles into a MeshBuilder and hangs the finished mesh on a scene object. Most go through
 * Piece, which keeps one lazy mesh per template: the first object built pays for the drawing and
 * later ones reuse it. Objects put together by hand take their meshes from the nested class M,
 * which is lazy in the same way. The drawing helpers share the builder's Matrix as running state,
 * so a caller that sets it must know which helpers replace it. Scattered details come from index
 * arithmetic, so a piece has the same shape in every run.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The sceneries around the field, built in code: the stadium pieces, the beach, the Japanese
/// garden, the floating island, the balloons, the base of each scenery, and the tutorial's arrow
/// and release hint. Every piece is one static mesh on one renderer with one shared material,
/// so neighbouring pieces merge into a single draw call.
/// </summary>
public static class SceneryArt
{
    /// <summary>
    /// White, because the colours are given to the builder shape by shape; that is what lets pieces
    /// of different colours share this one material.
    /// </summary>
    private static readonly Material Solid = new("scenery", Rgba.White);

    // Big pieces stand on a foundation this deep so they never seem to float; fog hides its foot.
    private const float FootDepth = 160f;

    // ---------- Piece sets ----------

    public static Environmental Stadium => new(new[] { Stand, FloodlightTower, Scoreboard }, Array.Empty<Template>(), 150f, 0f);
    /// <summary>
    /// Each read makes a new set with new arrays, but the templates inside are the shared static
    /// ones, so no mesh is drawn again.
    /// </summary>
    public static Environmental Beach => new(new[] { BeachHut, LifeguardTower, PalmGrove }, new[] { Umbrella, Palm, Towel }, 70f, 26f);
    public static Environmental Japan => new(new[] { Pagoda, BigTorii }, new[] { CherryTree, Torii, Lantern }, 130f, 34f);

    /// <summary>One base per scenery, in scenery order. The islands' base keeps their height in its first child.</summary>
    public static Template[] Bases => new[] { StadiumEnd, BeachBase, Meadow, JapanBase, Empty, IslandBase, CloudBase, Farmland, Meadow };

    /// <summary>
    /// A property rather than a static field for a reason: static fields are initialised in textual
    /// order and the balloon templates are declared further down, so a field here would capture
    /// nulls.
    /// </summary>
    public static Template[] Balloons => new[] { BalloonA, BalloonB, BalloonC };

    // ---------- Stadium ----------

    /// <summary>A stand of tiers, its crowd facing +z; a box collider and body for the placement probe.</summary>
    public static readonly Template Stand = Probed("Stand", () => Mesh("stand", b =>
    {
        const float w = 90f;
        Foundation(b, new Vector3(0, 0, -4), new Vector3(w, 0, 44f), Palette.ConcreteDark);
        // Each tier is a solid block from y = 0 up to its top, 7 deep and stepped back by 7, so
        // neighbours touch without gaps. Tier 0 is centred on z = 16 with its top at 4, tier 5 on
        // z = -19 with its top at 29.
        for (var t = 0; t < 6; t++)
        {
            float z = 16f - t * 7f, top = 4f + t * 5f;
            b.Box(new Vector3(0, top * 0.5f, z), new Vector3(w, top, 7f), Palette.SeatBlue, Palette.Concrete);
            // The tier number shifts the pattern of gaps: row 0 leaves out spectators 0, 11 and
            // 22, row 1 leaves out 9 and 20, so empty seats don't line up into columns.
            Crowd(b, new Vector3(0, top, z), w - 4f, t);
        }
        b.Box(new Vector3(0, 36f, -24f), new Vector3(w, 12f, 4f), Palette.Concrete, Palette.ConcreteDark);
        // The roof leans out over the top rows.
        b.Box(new Vector3(0, 44f, -8f), new Vector3(w + 4f, 1.5f, 36f), Palette.Kerb, Palette.SteelGrey);
        // Five posts, from x = -40 to 40. They span y = 32 to 44, which ends them inside the roof
        // slab (43.25 to 44.75) with no visible joint.
        for (var x = -40f; x <= 40f; x += 20f) b.Box(new Vector3(x, 38f, -22f), new Vector3(1.2f, 12f, 1.2f), Palette.SteelGrey);
    }));

    public static readonly Template FloodlightTower = Probed("Floodlight", () => Mesh("floodlight", b =>
    {
        Foundation(b, Vector3.Zero, new Vector3(14f, 0, 14f), Palette.ConcreteDark);
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(14f, 3f, 14f), Palette.Concrete);
        // The mast runs from the plinth's top at y = 3 to 93 and so ends inside the lamp panel,
        // whose lower edge is at 89.
        b.Cylinder(new Vector3(0, 3f, 0), 3.2f, 1.4f, 90f, 6, Palette.SteelGrey);
        b.Box(new Vector3(0, 96f, 0), new Vector3(26f, 14f, 2f), Palette.SteelGrey, Palette.ConcreteDark);
        // Fifteen lamps in three rows of five. Their boxes span z = 0.9 to 1.7 while the panel's
        // front is at z = 1, so they are rooted in it and stand out by 0.7.
        for (var r = 0; r < 3; r++)
        for (var c = 0; c < 5; c++)
            b.Box(new Vector3(-10f + c * 5f, 91.5f + r * 4.5f, 1.3f), new Vector3(4f, 3.5f, 0.8f), Palette.Floodlight);
    }));

    public static readonly Template Scoreboard = Probed("Scoreboard", () => Mesh("scoreboard", b =>
    {
        Foundation(b, Vector3.Zero, new Vector3(40f, 0, 10f), Palette.ConcreteDark);
        b.Box(new Vector3(-14f, 20f, 0), new Vector3(3f, 40f, 3f), Palette.SteelGrey);
        b.Box(new Vector3(14f, 20f, 0), new Vector3(3f, 40f, 3f), Palette.SteelGrey);
        b.Box(new Vector3(0, 54f, 0), new Vector3(50f, 28f, 3f), Palette.ConcreteDark, Palette.SteelGrey);
        // Every layer is sunk a little into the one behind and stands proud of it: panel front at
        // z = 1.5, face front at 1.8, digit fronts at 2.05. Faces in the same plane would flicker
        // against each other.
        b.Box(new Vector3(0, 54f, 1.6f), new Vector3(46f, 24f, 0.4f), Palette.ScoreboardFace);
        Digits(b, new Vector3(-12f, 52f, 1.9f), Palette.TeamJersey);
        Digits(b, new Vector3(12f, 52f, 1.9f), Palette.EnemyJersey);
        // This strip spans y = 61.5 to 64.5, clear of the digits, which end at 58, and inside the
        // face, which ends at 66.
        b.Box(new Vector3(0, 63f, 1.9f), new Vector3(30f, 3f, 0.3f), Palette.ScoreboardDigit);
    }));

    /// <summary>A great end stand beyond the finish, facing back down the field.</summary>
    public static readonly Template StadiumEnd = Piece("StadiumEnd", () => Mesh("stadium end", b =>
    {
        // Seven sections on an arc of radius 160 around the origin, 16 degrees apart, from -48 to
        // 48 degrees.
        for (var k = -3; k <= 3; k++)
        {
            float yaw = k * 16f;
            // The section is first turned about its own origin, then moved out along its yaw. The
            // extra 180 degrees points its local +z, the crowd's side, back at the arc's centre.
            // For k = 3 the section lands near (119, 0, 107) and faces the origin.
            b.Matrix = Matrix4x4.CreateRotationY(MathX.Deg2Rad * (180f + yaw)) * Matrix4x4.CreateTranslation(Vector3.Transform(new Vector3(0, 0, 160f), Matrix4x4.CreateRotationY(MathX.Deg2Rad * yaw)));
            Foundation(b, new Vector3(0, 0, -6f), new Vector3(96f, 0, 50f), Palette.ConcreteDark);
            for (var t = 0; t < 8; t++)
            {
                // Eight tiers, each 6 deep and stepped back by 6: the first has its top at 6, the
                // last at 48.
                float z = 18f - t * 6f, top = 6f + t * 6f;
                b.Box(new Vector3(0, top * 0.5f, z), new Vector3(94f, top, 6f), Palette.SeatBlue, Palette.Concrete);
                // Spectators sit on even tiers only, which halves their geometry. The row number
                // mixes tier and section so that adjoining sections differ; adding 3 makes it
                // start at 0 for k = -3.
                if ((t & 1) == 0) Crowd(b, new Vector3(0, top, z), 88f, t + k + 3);
            }
        }
        // Replaces the last section's transform; without this the screen would be drawn turned by
        // 48 degrees. Its lower edge, at y = 70, clears the highest tier top at 48, and its face
        // lies on the -z side, towards the field.
        b.Matrix = Matrix4x4.CreateTranslation(0, 0, 150f);
        b.Box(new Vector3(0, 90f, 0), new Vector3(90f, 40f, 4f), Palette.ConcreteDark, Palette.SteelGrey);
        b.Box(new Vector3(0, 90f, -2.2f), new Vector3(84f, 34f, 0.4f), Palette.ScoreboardFace);
    }));

    // ---------- Beach ----------

    public static readonly Template BeachBase = Piece("BeachBase", () => Mesh("beach base", b =>
    {
        // The shallows lie half a unit above the sea because two large surfaces at one height
        // would fight for depth.
        Plane(b, -2000f, 2000f, -34.5f, -300f, 1600f, Palette.Sea);
        Plane(b, -110f, -18f, -34f, -300f, 1600f, Palette.SeaShallow);
        // The sand's top is at y = -32 and covers x = -120 to -40, so of the shallows only the
        // strip from -40 to -18 stays visible. The grass behind it rises to -25.
        b.Box(new Vector3(-80f, -33.5f, 650f), new Vector3(80f, 3f, 1900f), Palette.Sand, Palette.WetSand);
        b.Box(new Vector3(-160f, -30f, 650f), new Vector3(80f, 10f, 1900f), Palette.GrassDark, Palette.Earth);
    }));

    public static readonly Template BeachHut = Piece("BeachHut", () => Mesh("beach hut", b =>
    {
        // Four stilts, at x = -5 and 5 and z = -4 and 4. They reach y = 4, where the deck begins;
        // the walls stand on the deck's top at 5.
        for (var x = -5f; x <= 5f; x += 10f)
        for (var z = -4f; z <= 4f; z += 8f)
            b.Box(new Vector3(x, 2f, z), new Vector3(0.8f, 4f, 0.8f), Palette.Wood);
        b.Box(new Vector3(0, 4.5f, 0), new Vector3(12f, 1f, 10f), Palette.Wood);
        b.Box(new Vector3(0, 8.5f, 0), new Vector3(10f, 7f, 8f), Palette.Umbrella[1], Palette.Kerb);
        // The roof is 2 longer and 2 deeper than the walls, giving an overhang of 1 on each side.
        Gable(b, new Vector3(0, 12f, 0), 12f, 10f, 4f, Palette.RoofRed);
        // The door's front is at z = 4.25, a quarter unit ahead of the wall at z = 4, so it
        // doesn't flicker against it.
        b.Box(new Vector3(0, 7.5f, 4.1f), new Vector3(3f, 5f, 0.3f), Palette.Wood * 0.7f);
    }));

    public static readonly Template LifeguardTower = Piece("LifeguardTower", () => Mesh("lifeguard", b =>
    {
        b.Box(new Vector3(-2.5f, 4f, 0), new Vector3(0.6f, 8f, 0.6f), Palette.Kerb);
        b.Box(new Vector3(2.5f, 4f, 0), new Vector3(0.6f, 8f, 0.6f), Palette.Kerb);
        b.Box(new Vector3(0, 8.5f, 0), new Vector3(6f, 1f, 6f), Palette.Kerb);
        b.Box(new Vector3(0, 11f, 0), new Vector3(5f, 4f, 5f), Palette.Danger, Palette.Kerb);
        Gable(b, new Vector3(0, 13f, 0), 6f, 6f, 2f, Palette.Danger);
    }));

    public static readonly Template PalmGrove = Piece("PalmGrove", () => Mesh("palm grove", b =>
    {
        PalmShape(b, new Vector3(-4f, 0, 0), 16f, 10f);
        // A negative lean bends the trunk towards -x, so the palms of the grove spread apart.
        PalmShape(b, new Vector3(4f, 0, 3f), 13f, -14f);
        PalmShape(b, new Vector3(1f, 0, -5f), 19f, 5f);
        b.Sphere(new Vector3(0, 0.5f, 0), new Vector3(8f, 1.5f, 6f), 3, 6, Palette.GrassDark);
    }));

    public static readonly Template Palm = Piece("Palm", () => Mesh("palm", b => PalmShape(b, Vector3.Zero, 12f, 12f)));

    public static readonly Template Umbrella = Piece("Umbrella", () => Mesh("umbrella", b =>
    {
        b.Box(new Vector3(0, 2.5f, 0), new Vector3(0.25f, 5f, 0.25f), Palette.Kerb);
        // Keep this even: colours alternate by wedge, and an odd count would put two wedges of one
        // colour side by side where the circle closes.
        const int seg = 8;
        var top = new Vector3(0, 5.8f, 0);
        for (var i = 0; i < seg; i++)
        {
            float a0 = i * MathF.Tau / seg, a1 = (i + 1) * MathF.Tau / seg;
            var p0 = new Vector3(MathF.Sin(a0) * 4f, 4.6f, MathF.Cos(a0) * 4f);
            var p1 = new Vector3(MathF.Sin(a1) * 4f, 4.6f, MathF.Cos(a1) * 4f);
            var c = (i & 1) == 0 ? Palette.Umbrella[0] : Palette.Kerb;
            b.Triangle(top, p0, p1, c, Vector3.UnitY);
            // The same wedge with two corners swapped and facing down, slightly darker, so the
            // canopy also has an underside when seen from below.
            b.Triangle(top, p1, p0, c * 0.8f, -Vector3.UnitY);
        }
        b.Box(new Vector3(2.5f, 0.1f, 1f), new Vector3(2.2f, 0.2f, 4.5f), Palette.Umbrella[2]);
    }));

    public static readonly Template Towel = Piece("Towel", () => Mesh("towel", b =>
    {
        b.Box(new Vector3(0, 0.1f, 0), new Vector3(2.4f, 0.2f, 5f), Palette.Umbrella[3], Palette.Kerb);
        b.Sphere(new Vector3(2.6f, 0.8f, 1.5f), 0.8f, 3, 6, Palette.Umbrella[0]);
        b.Box(new Vector3(-2.8f, 0.6f, -1f), new Vector3(1.4f, 1.2f, 1f), Palette.Umbrella[2], Palette.Kerb);
    }));

    // ---------- Japanese garden ----------

    public static readonly Template JapanBase = Piece("JapanBase", () => Mesh("japan base", b =>
    {
        b.Box(new Vector3(20f, -45f, 600f), new Vector3(500f, 10f, 1900f), Palette.Grass, Palette.Earth);
        // The water lies 0.4 above the ground's top at y = -40 so the two don't fight for depth.
        // The banks start at x = -25 and 25, just where it ends, and rise to -35.
        Plane(b, -25f, 25f, -39.6f, -300f, 1600f, Palette.SeaShallow);
        b.Box(new Vector3(45f, -37.5f, 600f), new Vector3(40f, 5f, 1900f), Palette.GrassDark, Palette.Earth);
        b.Box(new Vector3(-40f, -37.5f, 600f), new Vector3(30f, 5f, 1900f), Palette.GrassDark, Palette.Earth);
    }));

    public static readonly Template Pagoda = Piece("Pagoda", () => Mesh("pagoda", b =>
    {
        b.Box(new Vector3(0, 1.5f, 0), new Vector3(22f, 3f, 22f), Palette.Stone);
        // Running height of the next storey's floor. Walls of 6, 5.5, 5, 4.5 and 4 plus 1.2 for
        // each roof bring it from 3 to 34, where the finial starts.
        float y = 3f;
        for (var k = 0; k < 5; k++)
        {
            float s = 14f - k * 2f, h = 6f - k * 0.5f;
            b.Box(new Vector3(0, y + h * 0.5f, 0), new Vector3(s, h, s), Palette.PagodaWall, Palette.ToriiRed);
            y += h;
            Roof(b, new Vector3(0, y, 0), s + 7f, 2.2f, Palette.PagodaRoof);
            // Less than the roof's full height of 2.6, so the next storey rises out of the roof
            // instead of standing on its tip, and the finial is rooted in the last one.
            y += 1.2f;
        }
        b.Cylinder(new Vector3(0, y, 0), 0.5f, 0.2f, 8f, 5, Palette.ScoreboardDigit);
    }));

    /// <summary>
    /// The same gate as Torii at 2.6 times the size: its pillars are 18.2 tall instead of 7.
    /// </summary>
    public static readonly Template BigTorii = Piece("BigTorii", () => Mesh("big torii", b => ToriiShape(b, 2.6f)));
    public static readonly Template Torii = Piece("Torii", () => Mesh("torii", b => ToriiShape(b, 1f)));

    public static readonly Template CherryTree = Piece("CherryTree", () => Mesh("cherry tree", b =>
    {
        b.Cylinder(Vector3.Zero, 0.9f, 0.6f, 6f, 5, Palette.PalmTrunk * 0.7f);
        b.Sphere(new Vector3(0, 8f, 0), new Vector3(5f, 3.5f, 5f), 3, 7, Palette.Blossom);
        b.Sphere(new Vector3(2.8f, 7f, 1.5f), new Vector3(3f, 2.4f, 3f), 3, 6, Palette.BlossomDeep);
        b.Sphere(new Vector3(-2.5f, 7.4f, -1.8f), new Vector3(3f, 2.4f, 3f), 3, 6, Palette.Blossom * 1.05f);
    }));

    public static readonly Template Lantern = Piece("Lantern", () => Mesh("lantern", b =>
    {
        b.Box(new Vector3(0, 0.3f, 0), new Vector3(2f, 0.6f, 2f), Palette.Stone);
        b.Box(new Vector3(0, 2f, 0), new Vector3(0.8f, 2.8f, 0.8f), Palette.Stone);
        b.Box(new Vector3(0, 3.9f, 0), new Vector3(1.6f, 1.2f, 1.6f), Palette.Floodlight, Palette.Stone);
        Roof(b, new Vector3(0, 4.5f, 0), 3f, 1f, Palette.Stone * 0.85f);
    }));

    // ---------- Islands, balloons and plain bases ----------

    /// <summary>A floating island: child 0 the body, then the decorations <see cref="Decorate"/> adds.</summary>
    public static readonly Template Island = new("Island", s =>
    {
        var root = s.CreateObject("Island");
        // Big enough to reach into the view from beside the field.
        root.Transform.LocalScale = new Vector3(IslandScale);
        Visual(s, "Body", root.Transform, M.IslandBody.Value);
        return root;
    });

    /// <summary>The decorations an island can carry.</summary>
    public static int IslandDecorCount => M.IslandDecor.Length;

    /// <summary>Adds the picked decorations to an island, in the order given; the others are never made.</summary>
    public static void Decorate(Transform island, ReadOnlySpan<int> picks)
    {
        var s = island.Owner.Scene;
        // One place for the body that is already child 0, plus one for each decoration about to be
        // added.
        island.ReserveChildren(1 + picks.Length);
        // Each pick indexes both arrays in M, so it must lie from 0 to IslandDecorCount - 1;
        // anything else throws, leaving the earlier picks attached. A repeated pick adds a second
        // copy in the same spot, and an empty span adds nothing. A decoration's mesh is drawn only
        // when first picked.
        foreach (var k in picks) Visual(s, M.IslandDecorNames[k], island, M.IslandDecor[k].Value);
    }

    /// <summary>
    /// Set on the island's root, so it stretches the decorations and their offsets along with the
    /// body: the grass top, of radius 21 in the mesh, becomes 33.6 wide from centre to rim.
    /// </summary>
    public const float IslandScale = 1.6f;

    /// <summary>Height of the islands, carried by the base's first child.</summary>
    public const float IslandHeight = -22f;

    public static readonly Template IslandBase = new("IslandBase", s =>
    {
        var root = s.CreateObject("IslandBase");
        s.CreateObject("IslandLevel", new Vector3(0, IslandHeight, 0), root.Transform);
        return root;
    });

    /// <summary>
    /// The numbers index Palette.BalloonStripes and are read only when the mesh is first drawn.
    /// BalloonC uses 4 and 6, so that palette needs at least seven entries.
    /// </summary>
    public static readonly Template BalloonA = Balloon("BalloonA", 0, 1);
    public static readonly Template BalloonB = Balloon("BalloonB", 2, 3);
    public static readonly Template BalloonC = Balloon("BalloonC", 4, 6);

    public static readonly Template CloudBase = Piece("CloudBase", () => Mesh("clouds", b =>
    {
        for (var i = 0; i < 18; i++)
        {
            // A fixed scatter: the template must not draw from the game's random source.
            float side = (i & 1) == 0 ? -1f : 1f;
            // The remainders scatter the clouds while keeping their centres at least 60 to the
            // side. For i = 5 the side is +1, 185 % 90 = 5 and 65 % 30 = 5, giving (65, -75, 310).
            var c = new Vector3(side * (60f + (i * 37 % 90)), -70f - (i * 13 % 30), i * 62f);
            b.Sphere(c, new Vector3(18f, 6f, 12f), 3, 7, Palette.Cloud);
            b.Sphere(c + new Vector3(10f, 2f, 4f), new Vector3(10f, 5f, 8f), 3, 6, Palette.Cloud * 0.95f);
        }
    }));

    /// <summary>
    /// Bases lists this template twice, so both sceneries share one mesh.
    /// </summary>
    public static readonly Template Meadow = Piece("Meadow", () => Mesh("meadow", b =>
    {
        Patchwork(b, -140f, Palette.Grass, Palette.GrassDark);
    }));

    public static readonly Template Farmland = Piece("Farmland", () => Mesh("farmland", b =>
    {
        Patchwork(b, -110f, Palette.Field, Palette.Grass);
    }));

    /// <summary>
    /// A bare object with nothing to draw; it fills its slot in Bases so that the later entries
    /// keep their scenery index.
    /// </summary>
    public static readonly Template Empty = new("EmptyBase", s => s.CreateObject("EmptyBase"));

    // ---------- Tutorial ----------

    /// <summary>A bright arrow floating above a team-mate's head, pointing down; child 0 bobs.</summary>
    public static readonly Template Arrow = new("Arrow", s =>
    {
        var root = s.CreateObject("Arrow");
        var look = s.CreateObject("Look", root.Transform);
        var r = look.AddComponent<MeshRenderer>();
        r.Mesh = M.ArrowMesh.Value;
        r.Material = Solid;
        look.AddComponent<ArrowScript>();
        return root;
    });

    public const string ReleaseHintText = "RELEASE TO THROW";

    /// <summary>The release hint on a small canvas of its own above the screens; returned inactive.</summary>
    public static SceneObject BuildReleaseHint(Scene s)
    {
        var canvas = Canvas.Create(s, "TutorialCanvas", 10);
        // Between the menu's logo and TAP TO PLAY: it can show while the menu is still up.
        var box = UiKit.At(canvas.Rect, "ReleaseHint", UiKit.Center, new Vector2(0f, 150f), new Vector2(900f, 200f));
        UiKit.Text(box, ReleaseHintText, 96f, Palette.ButtonPrimary).Localized();
        box.Owner.AddComponent<TextReminderScript>();
        // Only the box is switched off, not the canvas around it, and the box is what the caller
        // gets: activating the returned object is what shows the hint.
        box.Owner.SetActive(false);
        return box.Owner;
    }

    // ---------- Builders ----------

    private static Template Piece(string name, Func<MeshData> mesh) => Piece(name, mesh, false);

    // A probed piece carries a box and a body of its own for the placement probe.
    private static Template Probed(string name, Func<MeshData> mesh) => Piece(name, mesh, true);

    private static Template Piece(string name, Func<MeshData> mesh, bool probed)
    {
        // Created once per template, outside the build delegate, so all objects built from it
        // share one mesh. Moved inside, it would draw the mesh again for each object. If drawing
        // throws, Lazy keeps the exception and rethrows it on later builds.
        var m = new Lazy<MeshData>(mesh);
        return new Template(name, s =>
        {
            var root = s.CreateObject(name);
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = m.Value;
            r.Material = Solid;
            if (!probed) return root;
            root.AddComponent<BoxCollider>();
            var rb = root.AddComponent<Rigidbody>();
            // Kinematic and without gravity, so physics neither pushes the piece nor lets it fall
            // from where it was placed.
            rb.IsKinematic = true;
            rb.UseGravity = false;
            return root;
        });
    }

    private static SceneObject Visual(Scene s, string name, Transform parent, MeshData mesh) =>
        ArtKit.Visual(s, name, parent, mesh, Solid);

    private static MeshData Mesh(string name, Action<MeshBuilder> draw)
    {
        // A new builder for each mesh, so a Matrix left set at the end of one drawing, as in
        // StadiumEnd, can't shift the next.
        var b = new MeshBuilder();
        draw(b);
        return b.ToMesh(name, isStatic: true);
    }

    /// <summary>A column under a footprint, darker towards its foot.</summary>
    private static void Foundation(MeshBuilder b, Vector3 center, Vector3 footprint, Rgba color)
    {
        // The box is centred half its depth down, which puts its top exactly at center.Y and its
        // foot 160 below. Only X and Z of the footprint are used.
        b.Box(center + new Vector3(0, -FootDepth * 0.5f, 0), new Vector3(footprint.X, FootDepth, footprint.Z), color, color * 0.55f);
    }

    /// <summary>A row of spectators (coloured blocks) along x on a tier top.</summary>
    private static void Crowd(MeshBuilder b, Vector3 rowCenter, float width, int row)
    {
        // About one seat per 3 units, rounded down: a width of 86 gives 28 seats, 3.07 apart. A
        // width under 3 gives an empty row.
        int n = (int)(width / 3f);
        for (var i = 0; i < n; i++)
        {
            // Gaps and colours follow a fixed pattern, never the game's random source.
            int k = i * 7 + Math.Abs(row) * 3;
            // Leaves roughly one seat in eleven empty. In row 1, seat 2 has k = 17: 17 % 11 is 6,
            // so it is filled, and 17 % 3 is 2, so its spectator is 2.3 tall.
            if (k % 11 == 0) continue;
            var c = Palette.Crowd[k % Palette.Crowd.Length];
            float x = -width * 0.5f + (i + 0.5f) * width / n;
            float h = 1.8f + (k % 3) * 0.25f;
            Block(b, rowCenter + new Vector3(x, h * 0.5f, 0), new Vector3(1.8f, h, 1.6f), c);
        }
    }

    // Top, front and two sides only: the back and bottom of a spectator are never seen.
    private static void Block(MeshBuilder b, Vector3 c, Vector3 size, Rgba color)
    {
        var h = size * 0.5f;
        // Turns signs of -1 or 1 into a corner of the block. With no back face the block has to be
        // seen from its local +z side; StadiumEnd keeps that true by turning whole sections
        // through the builder's Matrix.
        Vector3 P(float x, float y, float z) => c + new Vector3(x * h.X, y * h.Y, z * h.Z);
        b.Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color, Vector3.UnitY);
        b.Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), color * 0.9f, Vector3.UnitZ);
        b.Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color * 0.8f, Vector3.UnitX);
        b.Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), color * 0.8f, -Vector3.UnitX);
    }

    // Two big block numbers on a scoreboard.
    private static void Digits(MeshBuilder b, Vector3 c, Rgba color)
    {
        // One lone upright, then three crossbars joined by an upright at their +x end. The outer
        // bars sit at 5.25 and are 1.5 thick, so they end flush with the 12-tall uprights at 6.
        // The shape is fixed and doesn't follow a score.
        b.Box(c + new Vector3(-3f, 0, 0), new Vector3(1.5f, 12f, 0.3f), color);
        b.Box(c + new Vector3(2f, 5.25f, 0), new Vector3(6f, 1.5f, 0.3f), color);
        b.Box(c + new Vector3(2f, 0, 0), new Vector3(6f, 1.5f, 0.3f), color);
        b.Box(c + new Vector3(2f, -5.25f, 0), new Vector3(6f, 1.5f, 0.3f), color);
        b.Box(c + new Vector3(4.25f, 0, 0), new Vector3(1.5f, 12f, 0.3f), color);
    }

    private static void Plane(MeshBuilder b, float x0, float x1, float y, float z0, float z1, Rgba color) =>
        b.Quad(new Vector3(x0, y, z0), new Vector3(x0, y, z1), new Vector3(x1, y, z1), new Vector3(x1, y, z0), color, Vector3.UnitY);

    /// <summary>Fields of two colours in a checker far below the track, under its whole length.</summary>
    private static void Patchwork(MeshBuilder b, float y, Rgba a, Rgba c)
    {
        // 8 by 18 tiles of 90 units, covering x = -360 to 360 and z = -180 to 1440.
        for (var i = -4; i < 4; i++)
        for (var j = -2; j < 16; j++)
        {
            float x0 = i * 90f, z0 = j * 90f;
            // The bit test gives the parity for negative sums too: -3 & 1 is 1, whereas -3 % 2
            // would be -1. Odd tiles take colour c and lie half a unit higher.
            Plane(b, x0, x0 + 90f, y + ((i + j) & 1) * 0.5f, z0, z0 + 90f, ((i + j) & 1) == 0 ? a : c);
        }
    }

    /// <summary>A pitched roof along x.</summary>
    private static void Gable(MeshBuilder b, Vector3 eaves, float length, float depth, float height, Rgba color)
    {
        // The eaves point is the middle of the roof at eave level. For the beach hut, at y = 12
        // with length 12 and height 4, the ridge runs from (-6, 16, 0) to (6, 16, 0). There is no
        // underside, so the roof must sit on something.
        float hl = length * 0.5f, hd = depth * 0.5f;
        var ridgeA = eaves + new Vector3(-hl, height, 0);
        var ridgeB = eaves + new Vector3(hl, height, 0);
        b.Quad(eaves + new Vector3(-hl, 0, hd), eaves + new Vector3(hl, 0, hd), ridgeB, ridgeA, color, new Vector3(0, 1, 1));
        b.Quad(eaves + new Vector3(-hl, 0, -hd), ridgeA, ridgeB, eaves + new Vector3(hl, 0, -hd), color * 0.85f, new Vector3(0, 1, -1));
        b.Triangle(eaves + new Vector3(-hl, 0, -hd), eaves + new Vector3(-hl, 0, hd), ridgeA, color * 0.7f, -Vector3.UnitX);
        b.Triangle(eaves + new Vector3(hl, 0, -hd), ridgeB, eaves + new Vector3(hl, 0, hd), color * 0.7f, Vector3.UnitX);
    }

    /// <summary>A square hip roof: a low, wide pyramid over a thin eave slab.</summary>
    private static void Roof(MeshBuilder b, Vector3 baseCenter, float size, float height, Rgba color)
    {
        b.Box(baseCenter + new Vector3(0, 0.2f, 0), new Vector3(size, 0.4f, size), color);
        // A four-sided cylinder is a square whose radius reaches its corners, hence half the
        // diagonal, 0.7071 of the size, and the turn of 45 degrees to line it up with the slab.
        // For size 10 the radius is 7.07 and the half side 5.
        b.Matrix = Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(baseCenter + new Vector3(0, 0.4f, 0));
        b.Cylinder(Vector3.Zero, size * 0.7071f, size * 0.18f, height, 4, color * 0.9f);
        // Resets to identity, not to what the caller had set, so call Roof only while the Matrix
        // is identity; shapes drawn after it would otherwise lose their placement.
        b.Matrix = Matrix4x4.Identity;
    }

    private static void ToriiShape(MeshBuilder b, float k)
    {
        b.Cylinder(new Vector3(-3.5f * k, 0, 0), 0.45f * k, 0.4f * k, 7f * k, 6, Palette.ToriiRed);
        b.Cylinder(new Vector3(3.5f * k, 0, 0), 0.45f * k, 0.4f * k, 7f * k, 6, Palette.ToriiRed);
        b.Box(new Vector3(0, 5.6f * k, 0), new Vector3(8.4f * k, 0.5f * k, 0.5f * k), Palette.ToriiRed);
        // The top beam spans 6.85 to 7.55 times k, so it swallows the ends of the pillars, which
        // stop at 7 times k.
        b.Box(new Vector3(0, 7.2f * k, 0), new Vector3(10f * k, 0.7f * k, 0.9f * k), Palette.PagodaRoof, Palette.ToriiRed);
    }

    /// <summary>A palm: a leaning trunk of short sections and a crown of drooping leaves.</summary>
    private static void PalmShape(MeshBuilder b, Vector3 foot, float height, float leanDeg)
    {
        const int sections = 5;
        float lean = MathX.Deg2Rad * leanDeg;
        var p = foot;
        for (var i = 0; i < sections; i++)
        {
            float h = height / sections;
            // Each section narrows to 0.9 of its radius, which nearly meets the next one: the
            // first ends at 0.63 and the second starts at 0.62.
            float r = 0.7f - i * 0.08f;
            b.Cylinder(p, r, r * 0.9f, h, 5, i % 2 == 0 ? Palette.PalmTrunk : Palette.PalmTrunk * 0.85f);
            // Sections stay upright and are shifted more and more, so the trunk curves. The
            // factors 0.2 to 0.8 add up to 2.5: a palm 12 tall leaning 12 degrees has sections of
            // 2.4 and its crown about 1.25 off the foot. Leaning doesn't reduce the height.
            p += new Vector3(MathF.Sin(lean) * h * (0.2f + i * 0.15f), h, 0);
        }
        for (var l = 0; l < 6; l++)
        {
            float a = l * MathF.Tau / 6f;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var side = Vector3.Cross(dir, Vector3.UnitY) * 0.9f;
            // A leaf rises 0.6 to its widest point, then drops to 2.2 below the crown at its tip;
            // this kink makes it droop.
            var mid = p + dir * 3.2f + new Vector3(0, 0.6f, 0);
            var tip = p + dir * 6f - new Vector3(0, 2.2f, 0);
            b.Triangle(p, mid + side, mid - side, Palette.PalmLeaf, Vector3.UnitY);
            b.Triangle(mid + side, tip, mid - side, Palette.PalmLeaf * 0.85f, Vector3.UnitY);
            // The same two triangles with reversed corners, facing down and darker, so leaves can
            // be seen from beneath.
            b.Triangle(p, mid - side, mid + side, Palette.PalmLeaf * 0.6f, -Vector3.UnitY);
            b.Triangle(mid - side, tip, mid + side, Palette.PalmLeaf * 0.6f, -Vector3.UnitY);
        }
        // Covers the point where the six leaves and the trunk's end meet.
        b.Sphere(p, 0.9f, 3, 5, Palette.PalmTrunk * 0.6f);
    }



    private static Template Balloon(string name, int stripeA, int stripeB) => Piece(name, () => Mesh(name, b =>
    {
        // Both counts should stay even: rings is halved to find the equator, and the stripes
        // alternate by segment, so an odd segs would put two equal stripes together at the seam.
        const int rings = 6, segs = 10;
        var ca = Palette.BalloonStripes[stripeA];
        var cb = Palette.BalloonStripes[stripeB];
        var center = new Vector3(0, 12f, 0);
        var radius = new Vector3(7f, 8.5f, 7f);
        Vector3 At(int r, int s)
        {
            // Ring 0 is the top, at y = 20.5, and ring 6 the bottom, at 3.5, where the sine is
            // practically zero and the ring shrinks to a point. Below the equator the squeeze is
            // 0.78, 0.56 and 0.34, so ring 4 has a radius of about 4.7 instead of 6.1.
            float phi = MathF.PI * r / rings, th = MathF.Tau * s / segs;
            // The lower half narrows to the mouth above the basket.
            float squeeze = r > rings / 2 ? 1f - (r - rings / 2) * 0.22f : 1f;
            return center + new Vector3(MathF.Sin(phi) * MathF.Sin(th) * radius.X * squeeze, MathF.Cos(phi) * radius.Y, MathF.Sin(phi) * MathF.Cos(th) * radius.Z * squeeze);
        }
        for (var r = 0; r < rings; r++)
        for (var s = 0; s < segs; s++)
        {
            var c = (s & 1) == 0 ? ca : cb;
            var p0 = At(r, s); var p1 = At(r, s + 1); var p2 = At(r + 1, s + 1); var p3 = At(r + 1, s);
            var outward = (p0 + p1 + p2 + p3) * 0.25f - center;
            // On the top ring p0 and p1 are the same point, so a quad would have an edge of no
            // length; a triangle covers the segment.
            if (r == 0) b.Triangle(p0, p2, p3, c, outward);
            else b.Quad(p0, p1, p2, p3, c, outward);
        }
        b.Box(new Vector3(0, 0, 0), new Vector3(2.4f, 2f, 2.4f), Palette.Basket);
        for (var i = 0; i < 4; i++)
        {
            // The two low bits of i pick the corner: 0 is (-1, -1), 1 is (1, -1), 2 is (-1, 1), 3
            // is (1, 1). The ropes run from inside the basket up to y = 3.5, the envelope's lowest
            // point.
            float x = (i & 1) == 0 ? -1f : 1f, z = (i & 2) == 0 ? -1f : 1f;
            b.Box(new Vector3(x, 2.2f, z), new Vector3(0.12f, 2.6f, 0.12f), Palette.Basket * 0.7f);
        }
    }));

    // Meshes shared by several objects, built once on first use.
    private static class M
    {
        /// <summary>
        /// Uses a builder of its own because Mesh would pass isStatic: true, and this mesh hangs on
        /// the child that ArrowScript drives.
        /// </summary>
        internal static readonly Lazy<MeshData> ArrowMesh = new(() =>
        {
            var b = new MeshBuilder();
            // Head towards the player's helmet, shaft above; both lit from every side.
            b.Matrix = Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(0, 4.6f, 0);
            // The half turn about x flips the cone: its wide end is at y = 4.6 and its tip at 3.
            // The shaft, drawn after the reset, spans 4.6 to 6.8 and so starts at the head's wide
            // end.
            b.Cylinder(Vector3.Zero, 1.1f, 0f, 1.6f, 8, Palette.TutorialArrow);
            b.Matrix = Matrix4x4.Identity;
            b.Box(new Vector3(0, 5.7f, 0), new Vector3(0.9f, 2.2f, 0.9f), Palette.TutorialArrow, Palette.TutorialArrowEdge);
            return b.ToMesh("tutorial arrow");
        });

        internal static readonly Lazy<MeshData> IslandBody = new(() => Mesh("island body", b =>
        {
            // Three stacked rings: rock from y = -26 to -2, earth from -4 to -1.5, grass from -1.5
            // to 0. The rock needs no caps at its upper end, which is hidden inside the wider
            // earth.
            b.Cylinder(new Vector3(0, -26f, 0), 1.5f, 19f, 24f, 9, Palette.RockDark, caps: false);
            b.Cylinder(new Vector3(0, -4f, 0), 19f, 22f, 2.5f, 9, Palette.Earth);
            b.Cylinder(new Vector3(0, -1.5f, 0), 22f, 21f, 1.5f, 9, Palette.Grass);
            b.Sphere(new Vector3(6f, -16f, 4f), new Vector3(7f, 8f, 7f), 3, 6, Palette.Rock);
        }));

        // Decorations sit on the island's top at y = 0, each in its own spot.
        internal static readonly Lazy<MeshData>[] IslandDecor =
        {
            new(() => Mesh("island tree", b =>
            {
                b.Cylinder(new Vector3(-8f, 0, 3f), 0.8f, 0.6f, 5f, 5, Palette.PalmTrunk);
                b.Sphere(new Vector3(-8f, 8f, 3f), new Vector3(4f, 4.5f, 4f), 3, 6, Palette.GrassDark);
            })),
            new(() => Mesh("island pines", b =>
            {
                // Three pines in a slanting row at x = 9, 12 and 15, with crowns 7, 6 and 5 tall;
                // the outermost still stands well inside the grass radius of 21.
                for (var i = 0; i < 3; i++)
                {
                    var f = new Vector3(9f + i * 3f, 0, -6f + i * 2.5f);
                    b.Cylinder(f, 0.5f, 0.4f, 2f, 5, Palette.PalmTrunk);
                    b.Cylinder(f + new Vector3(0, 2f, 0), 2.6f, 0f, 7f - i, 6, Palette.Pine);
                }
            })),
            new(() => Mesh("island house", b =>
            {
                b.Box(new Vector3(0, 3f, -8f), new Vector3(8f, 6f, 6f), Palette.PagodaWall, Palette.Kerb);
                Gable(b, new Vector3(0, 6f, -8f), 9f, 7f, 3.5f, Palette.RoofRed);
                b.Box(new Vector3(0, 2f, -4.9f), new Vector3(1.8f, 4f, 0.3f), Palette.Wood);
            })),
            new(() => Mesh("island rocks", b =>
            {
                b.Sphere(new Vector3(12f, 1f, 8f), new Vector3(2.5f, 2f, 2f), 3, 5, Palette.Rock);
                b.Sphere(new Vector3(14.5f, 0.6f, 6f), new Vector3(1.5f, 1.2f, 1.5f), 3, 5, Palette.Stone);
            })),
            new(() => Mesh("island windmill", b =>
            {
                b.Cylinder(new Vector3(-4f, 0, -12f), 2.4f, 1.5f, 10f, 6, Palette.PagodaWall);
                b.Cylinder(new Vector3(-4f, 10f, -12f), 1.8f, 0f, 2.5f, 6, Palette.RoofRed);
                // The sails are two crossed bars of 12 around one hub. At hub height the tower's
                // radius is about 1.6, so its surface reaches z = -10.4 and the sails, starting at
                // -10.35, just clear it.
                b.Box(new Vector3(-4f, 9f, -10.2f), new Vector3(0.6f, 12f, 0.3f), Palette.Wood);
                b.Box(new Vector3(-4f, 9f, -10.2f), new Vector3(12f, 0.6f, 0.3f), Palette.Wood);
            })),
            new(() => Mesh("island bushes", b =>
            {
                b.Sphere(new Vector3(4f, 1f, 12f), 2f, 3, 6, Palette.GrassDark);
                b.Sphere(new Vector3(7f, 0.8f, 13f), 1.5f, 3, 6, Palette.Pine);
                b.Sphere(new Vector3(-12f, 0.9f, -3f), 1.8f, 3, 6, Palette.GrassDark);
            })),
            new(() => Mesh("island flowers", b =>
            {
                for (var i = 0; i < 8; i++)
                {
                    // Four columns by two rows: the remainder gives the column and the integer
                    // division the row. Flower 5 stands at x = -10, z = 12.
                    var f = new Vector3(-12f + (i % 4) * 2f, 0, 10f + (i / 4) * 2f);
                    b.Box(f + new Vector3(0, 0.5f, 0), new Vector3(0.2f, 1f, 0.2f), Palette.GrassDark);
                    b.Box(f + new Vector3(0, 1.1f, 0), new Vector3(0.8f, 0.5f, 0.8f), Palette.Umbrella[i % Palette.Umbrella.Length]);
                }
            })),
        };

        /// <summary>
        /// Must stay below IslandDecor: static fields are initialised in textual order, so placed
        /// above it this would read a null array and the class would fail to initialise. Taking the
        /// length from the array keeps names and meshes in step when a decoration is added.
        /// </summary>
        internal static readonly string[] IslandDecorNames = ArtKit.Numbered("Decor", IslandDecor.Length);
    }
}
