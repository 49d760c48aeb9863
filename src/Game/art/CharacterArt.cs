using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The low-poly football player built in code, and the team-mate template around it.
/// Template contract (child order matters): carrier root; child 0 the team-mate with its
/// trigger, animation and agent; under it 0 cone holder, 1 catch-range detector, 2 the body a
/// dive lifts (mainT inside), 3 ragdoll puppet, 4 landing effect, 5 catch burst.
/// </summary>
public static class CharacterArt
{
    public const float HipHeight = 0.95f;

    private static Material? _material;
    private static Material Mat => _material ??= new Material("Character", Rgba.White);
    private static Material? _coneMat, _aimMat, _ringMat, _markerMat, _hintMat;
    private static Material ConeMat => _coneMat ??= new Material("AimCone", Rgba.White.WithAlpha(0.75f)) { Unlit = true };
    private static Material AimMat => _aimMat ??= new Material("AimLine", AimClear) { Unlit = true };
    private static Material RingMat => _ringMat ??= new Material("ReceiverRing", RingColor) { Unlit = true };
    private static Material MarkerMat => _markerMat ??= new Material("ReceiverMarker", RingColor) { Unlit = true };
    private static Material HintMat => _hintMat ??= new Material("NextMarker", HintColor) { Unlit = true };

    /// <summary>The aim line over the track, where it leaves the track, and the ring under the team-mate it reaches.</summary>
    public static readonly Rgba AimClear = Rgba.White.WithAlpha(0.85f);
    public static readonly Rgba AimOffTrack = Palette.Danger.WithAlpha(0.9f);
    public static readonly Rgba RingColor = Rgba.Hex("FFEB3B");
    /// <summary>The pale marker over the next team-mate when the line does not reach him.</summary>
    public static readonly Rgba HintColor = Rgba.White.WithAlpha(0.7f);

    /// <summary>The aim line's pieces: enough that it bends with the track's waves.</summary>
    public const int AimSegments = 16;
    public const float AimLineWidth = 0.34f;
    public const float RingRadius = 1.3f, RingWidth = 0.45f;
    /// <summary>The marker over the receiver's head: a point-down arrowhead this wide and tall.</summary>
    public const float MarkerWidth = 0.7f, MarkerTall = 0.6f;

    private static MeshData? _aimPiece, _ring, _marker;
    private static readonly string[] PieceNames = ArtKit.Numbered("Piece", AimSegments);

    // A flat strip one unit long along z: the guide stretches it between two ground samples.
    private static MeshData AimPiece => _aimPiece ??= BuildAimPiece();
    private static MeshData Ring => _ring ??= BuildRing();

    /// <summary>The receiver's ring, flat in x-z; the lost run's mark is one too.</summary>
    public static MeshData RingMesh => Ring;
    private static MeshData Marker => _marker ??= BuildMarker();

    private static MeshData BuildAimPiece()
    {
        var b = new MeshBuilder();
        float w = AimLineWidth / 2f;
        b.Quad(new Vector3(-w, 0, 0), new Vector3(-w, 0, 1), new Vector3(w, 0, 1), new Vector3(w, 0, 0), Rgba.White, Vector3.UnitY);
        return b.ToMesh("AimPiece");
    }

    // Tip at the origin, so it can be hung at a height over a head; two-sided, as it turns to the camera.
    private static MeshData BuildMarker()
    {
        var b = new MeshBuilder();
        float w = MarkerWidth / 2f, h = MarkerTall;
        b.Triangle(Vector3.Zero, new Vector3(w, h, 0), new Vector3(-w, h, 0), Rgba.White, Vector3.UnitZ);
        b.Triangle(Vector3.Zero, new Vector3(-w, h, 0), new Vector3(w, h, 0), Rgba.White, -Vector3.UnitZ);
        return b.ToMesh("ReceiverMarker");
    }

    private static MeshData BuildRing()
    {
        var b = new MeshBuilder();
        const int n = 28;
        float r0 = RingRadius - RingWidth / 2f, r1 = RingRadius + RingWidth / 2f;
        for (var i = 0; i < n; i++)
        {
            float a0 = MathF.Tau * i / n, a1 = MathF.Tau * (i + 1) / n;
            var d0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            b.Quad(d0 * r0, d0 * r1, d1 * r1, d1 * r0, Rgba.White, Vector3.UnitY);
        }
        return b.ToMesh("ReceiverRing");
    }

    private static readonly Dictionary<CharacterLook, Parts> Cache = new();

    private sealed record Parts(MeshData Torso, MeshData Head, MeshData Arm, MeshData Leg, MeshData ExtraHelmet, MeshData Cone);

    public static readonly Template TeamMate = new("TeamMate", BuildTeamMate);

    private static Parts PartsFor(Rgba jersey, Rgba helmet) => PartsFor(new CharacterLook(jersey, Palette.TeamTrousers, helmet, Palette.Skin));

    private static Parts PartsFor(CharacterLook look)
    {
        // The build is a scale, not geometry: looks that differ only in it share meshes.
        look = look with { Build = Vector3.One };
        if (Cache.TryGetValue(look, out var p)) return p;
        var (jersey, trousers, helmet, skin) = (look.Jersey, look.Trousers, look.Helmet, look.SkinTone);
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.12f, 0), new Vector3(0.5f, 0.24f, 0.3f), trousers);
        b.Box(new Vector3(0, 0.42f, 0), new Vector3(0.62f, 0.4f, 0.36f), jersey);
        b.Box(new Vector3(0, 0.6f, 0), new Vector3(0.78f, 0.12f, 0.4f), jersey * 1.1f);
        b.Cylinder(new Vector3(0, 0.62f, 0), 0.09f, 0.08f, 0.12f, 6, skin);
        var torso = b.ToMesh("Torso"); b.Clear();

        // The face stands out of the helmet's front, so a team-mate seen from ahead has one.
        b.Sphere(new Vector3(0, 0.17f, 0.1f), 0.19f, 5, 8, skin);
        b.Sphere(new Vector3(0, 0.24f, -0.01f), new Vector3(0.27f, 0.26f, 0.28f), 5, 10, helmet);
        b.Box(new Vector3(0, 0.14f, 0.26f), new Vector3(0.3f, 0.05f, 0.05f), Palette.FaceBar);
        b.Box(new Vector3(0, 0.2f, 0.27f), new Vector3(0.05f, 0.14f, 0.04f), Palette.FaceBar);
        var head = b.ToMesh("Head"); b.Clear();

        b.Box(new Vector3(0, -0.2f, 0), new Vector3(0.16f, 0.42f, 0.16f), jersey);
        b.Box(new Vector3(0, -0.5f, 0), new Vector3(0.12f, 0.22f, 0.12f), skin);
        b.Sphere(new Vector3(0, -0.66f, 0), 0.1f, 3, 6, skin);
        var arm = b.ToMesh("Arm"); b.Clear();

        b.Box(new Vector3(0, -0.25f, 0), new Vector3(0.2f, 0.5f, 0.22f), trousers);
        b.Box(new Vector3(0, -0.66f, 0), new Vector3(0.16f, 0.32f, 0.16f), jersey * 0.8f);
        b.Box(new Vector3(0, -0.86f, 0.05f), new Vector3(0.16f, 0.1f, 0.28f), Palette.TextDark);
        var leg = b.ToMesh("Leg"); b.Clear();

        b.Sphere(new Vector3(0, 0.3f, 0), new Vector3(0.3f, 0.12f, 0.3f), 3, 8, Palette.Coin);
        var extra = b.ToMesh("HelmetCrest"); b.Clear();

        b.Triangle(new Vector3(-0.35f, 0.03f, 0.6f), new Vector3(0.35f, 0.03f, 0.6f), new Vector3(0, 0.03f, 4.2f), Rgba.White, Vector3.UnitY);
        var cone = b.ToMesh("Cone");
        p = new Parts(torso, head, arm, leg, extra, cone);
        Cache[look] = p;
        return p;
    }

    private static MeshRenderer Part(Scene s, string name, Transform parent, Vector3 at, MeshData mesh)
    {
        var o = s.CreateObject(name, at, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = Mat;
        r.CastShadows = true;
        return r;
    }

    /// <summary>The visible body under root (feet at its origin); returns the rig, the body mesh and the right hand.</summary>
    public static (PoseApplier rig, MeshRenderer torso, Transform hand, SceneObject extraHelmet) BuildBody(Scene s, Transform root, Rgba jersey, Rgba helmet)
    {
        var (rig, torso, hand, extra) = Body(s, root, jersey, helmet, crest: true);
        return (rig, torso, hand, extra!);
    }

    /// <summary>The same body without the helmet crest, for the other side, who never wear it.</summary>
    public static (PoseApplier rig, MeshRenderer torso, Transform hand) BuildPlainBody(Scene s, Transform root, Rgba jersey, Rgba helmet)
    {
        var (rig, torso, hand, _) = Body(s, root, jersey, helmet, crest: false);
        return (rig, torso, hand);
    }

    private static (PoseApplier rig, MeshRenderer torso, Transform hand, SceneObject? extraHelmet) Body(Scene s, Transform root, Rgba jersey, Rgba helmet, bool crest)
    {
        var parts = PartsFor(jersey, helmet);
        var hips = s.CreateObject("Hips", new Vector3(0, HipHeight, 0), root).Transform;
        var torso = Part(s, "Torso", hips, Vector3.Zero, parts.Torso);
        var headT = Part(s, HeadName, hips, new Vector3(0, 0.68f, 0), parts.Head).Transform;
        var extra = crest ? Part(s, CrestName, headT, Vector3.Zero, parts.ExtraHelmet).Owner : null;
        extra?.SetActive(false);
        var armL = Part(s, "ArmL", hips, new Vector3(-0.42f, 0.58f, 0), parts.Arm).Transform;
        var armR = Part(s, "ArmR", hips, new Vector3(0.42f, 0.58f, 0), parts.Arm).Transform;
        var hand = s.CreateObject("Hand", new Vector3(0, -0.66f, 0.08f), armR).Transform;
        hand.ReserveChildren(1); // the ball, put in it at a catch
        var legL = Part(s, "LegL", hips, new Vector3(-0.14f, 0, 0), parts.Leg).Transform;
        var legR = Part(s, "LegR", hips, new Vector3(0.14f, 0, 0), parts.Leg).Transform;

        const int P = CharacterAnimations.Pitch, R = CharacterAnimations.Roll;
        void Apply(Pose pose)
        {
            hips.LocalPosition = new Vector3(0, HipHeight + pose[CharacterAnimations.Lift], 0);
            hips.LocalRotation = MathX.Euler(pose[P], 0, pose[R]);
            armL.LocalRotation = MathX.Euler(-pose[CharacterAnimations.ArmLPitch], 0, -pose[CharacterAnimations.ArmLRaise]);
            armR.LocalRotation = MathX.Euler(-pose[CharacterAnimations.ArmRPitch], 0, pose[CharacterAnimations.ArmRRaise]);
            legL.LocalRotation = MathX.Euler(-pose[CharacterAnimations.LegL], 0, 0);
            legR.LocalRotation = MathX.Euler(-pose[CharacterAnimations.LegR], 0, 0);
            headT.LocalRotation = MathX.Euler(pose[CharacterAnimations.Head], 0, 0);
        }
        return (Apply, torso, hand, extra);
    }

    /// <summary>
    /// Re-dresses a body built by <see cref="BuildBody"/> (torso is its body mesh): colours of the
    /// look on every part, its build as the scale of the hips, and the material when given.
    /// </summary>
    public static void Dress(MeshRenderer torso, CharacterLook look, Material? material = null)
    {
        var hips = torso.Transform.Parent;
        if (hips == null) return;
        var parts = PartsFor(look);
        hips.LocalScale = look.Build;
        for (var i = 0; i < hips.ChildCount; i++)
        {
            var r = hips.GetChild(i).Owner.GetComponent<MeshRenderer>();
            if (r == null) continue;
            r.Mesh = r.Owner.Name switch
            {
                "Torso" => parts.Torso,
                HeadName => parts.Head,
                "ArmL" or "ArmR" => parts.Arm,
                "LegL" or "LegR" => parts.Leg,
                _ => r.Mesh,
            };
            if (material != null) r.Material = material;
        }
        if (material != null && ChildNamed(hips, HeadName) is { } head
            && ChildNamed(head, CrestName)?.Owner.GetComponent<MeshRenderer>() is { } crest) crest.Material = material;
    }

    private const string HeadName = "Head", CrestName = "HelmetExtra";

    private static Transform? ChildNamed(Transform t, string name)
    {
        for (var i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Owner.Name == name) return t.GetChild(i);
        return null;
    }

    /// <summary>The material every body is built with.</summary>
    public static Material BodyMaterial => Mat;

    private static SceneObject BuildTeamMate(Scene s)
    {
        var carrier = s.CreateObject("TeamMate");
        var me = s.CreateObject("Player", carrier.Transform);
        me.Tag = GameTags.Player;

        var coneHolder = s.CreateObject("ConeHolder", me.Transform);
        var cone = s.CreateObject("Cone", coneHolder.Transform);
        var coneSprite = s.CreateObject("ConeSprite", cone.Transform).AddComponent<MeshRenderer>();
        coneSprite.Mesh = PartsFor(Palette.TeamJersey, Palette.TeamHelmet).Cone;
        coneSprite.Material = ConeMat;
        var guide = BuildAimGuide(s, cone.Transform);
        cone.SetActive(false);

        var range = s.CreateObject("RangeDet", me.Transform);
        range.Layer = GameLayers.CatchRangeLayer;
        var rangeBox = range.AddComponent<BoxCollider>();
        rangeBox.IsTrigger = true;
        rangeBox.Size = Tuning.CatchRangeSize;
        rangeBox.Center = new Vector3(0, Tuning.CatchRangeCentreY, 0);

        var body = s.CreateObject("Body", me.Transform);
        var mainT = s.CreateObject("Main", body.Transform);
        var (rig, torso, hand, extraHelmet) = BuildBody(s, mainT.Transform, Palette.TeamJersey, Palette.TeamHelmet);

        var puppetObj = s.CreateObject("Puppet", me.Transform);
        var puppet = puppetObj.AddComponent(new RagdollPuppet { Target = mainT.Transform, BodyLayer = GameLayers.RagdollLayer });

        var land = s.CreateObject("LandFx", me.Transform);
        land.AddComponent<ParticleSystem>().Shape = ParticleShape.Spark;
        land.SetActive(false);
        var burst = s.CreateObject("CatchBurst", me.Transform);
        burst.AddComponent<ParticleSystem>().Shape = ParticleShape.Confetti;
        burst.SetActive(false);

        var trigger = me.AddComponent<CapsuleCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = 0.45f;
        trigger.Height = 2f;
        trigger.Center = new Vector3(0, 1f, 0);
        var anim = me.AddComponent<Animator>();
        anim.runtimeController = CharacterAnimations.Controller;
        anim.Rig = rig;
        var agent = me.AddComponent<NavMeshAgent>();
        agent.Speed = Tuning.CatcherRunSpeed;
        agent.Acceleration = Tuning.CatcherAcceleration;
        agent.Enabled = false;

        var p = me.AddComponent(new PlayerScript
        {
            agent = agent,
            anim = anim,
            smr = torso,
            puppet = puppet,
            catchClips = CharacterAnimations.CatchClips(),
            hand = hand,
            cone = cone.Transform,
            mainT = mainT.Transform,
            helmet = extraHelmet,
            rangeDet = range,
        });
        guide.holder = p;
        var clear = me.AddComponent<ClearOfHolder>();
        clear.player = p;
        clear.body = body.Transform;
        return carrier;
    }

    // The first team-mate of a scene builds the team's one set of aim pieces; the others share it.
    private static readonly SceneSlot<AimPieces> TeamAimPieces = new();

    /// <summary>Cone children: the sprite and, while the guide holds them, the line, ring, marker and hint.</summary>
    private const int ConeChildren = 5;

    private static AimGuide BuildAimGuide(Scene s, Transform cone)
    {
        var guide = cone.Owner.AddComponent<AimGuide>();
        cone.ReserveChildren(ConeChildren);
        if (TeamAimPieces.Value is { } shared && shared.Scene == s && !shared.Line.Owner.IsDestroyed)
        {
            guide.pieces = shared;
            return guide;
        }
        var line = s.CreateObject("AimLine", cone);
        var looks = new MeshRenderer[AimSegments];
        for (var i = 0; i < AimSegments; i++) looks[i] = HiddenPiece(s, PieceNames[i], line.Transform, AimPiece, AimMat);
        var ring = HiddenPiece(s, "ReceiverRing", cone, Ring, RingMat);
        var marker = HiddenPiece(s, "ReceiverMarker", cone, Marker, MarkerMat);
        var hint = HiddenPiece(s, "NextMarker", cone, Marker, HintMat).Owner;
        guide.pieces = new AimPieces(line.Transform, looks, ring, marker, hint);
        guide.pieces.TakeInto(guide);
        if (Scene.Current == s) TeamAimPieces.Value = guide.pieces;
        return guide;
    }

    // The guide's pieces start hidden: it shows them only while a throw is being aimed.
    private static MeshRenderer HiddenPiece(Scene s, string name, Transform parent, MeshData mesh, Material material)
    {
        var piece = s.CreateObject(name, parent);
        var r = piece.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        piece.SetActive(false);
        return r;
    }
}

/// <summary>How a body is dressed: its colours and its build (scale of the hips, 1 = standard).</summary>
public readonly record struct CharacterLook(Rgba Jersey, Rgba Trousers, Rgba Helmet, Rgba SkinTone, Vector3 Build)
{
    public CharacterLook(Rgba jersey, Rgba trousers, Rgba helmet, Rgba skinTone) : this(jersey, trousers, helmet, skinTone, Vector3.One) { }
}
