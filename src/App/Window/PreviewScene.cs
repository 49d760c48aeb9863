/*
 * Builds a menu backdrop out of meshes made in code, animates it, and draws the title text over
 * it. Register hands Build to the scene registry; when run, Build sets the fog and sky, the main
 * camera and a sun, then adds each mesh through AddMesh. Motion comes from two components, Idle on
 * the figure and Pass on the ball, which work out their pose from the game clock. The text is
 * separate from the scene: DrawOverlay paints it in screen space with a font loaded on first use
 * and kept until Unload.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// A stand-in menu scene that exercises the renderer: a start platform, a team-mate and a wavy
/// turf strip running into the fog, with the title and "Tap to play" over it.
/// </summary>
public static class PreviewScene
{
    public const string Name = "PreviewScene";
    private const string FontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    /// <summary>
    /// Null until the first DrawOverlay. It then holds either the font from FontPath or raylib's
    /// default, which Unload has to tell apart.
    /// </summary>
    private static Font? _font;

    public static void Register() => Scenes.Register(Name, Build);

    private static void Build(Scene s) => s.Build(() =>
    {
        // Fog and horizon share one colour, so the strip fades into the sky without a visible
        // edge. Its end at z = 200 lies about 209 units from the camera, past FogEnd.
        RenderSettings.FogColor = Palette.Sky;
        RenderSettings.SkyHorizon = Palette.Sky;
        RenderSettings.SkyTop = Palette.SkyTop;
        RenderSettings.FogStart = 25f;
        RenderSettings.FogEnd = 140f;

        var cam = s.CreateObject("Main Camera", new Vector3(0f, 7f, -9f)).AddComponent<Camera>();
        cam.Transform.LookAt(new Vector3(0f, 1.2f, 6f));
        // SceneRenderer looks through Camera.Main; while it is null, only the sky is drawn.
        Camera.Main = cam;

        var light = s.CreateObject("Sun").AddComponent<DirectionalLight>();
        light.Transform.Rotation = MathX.Euler(50f, 35f, 0f);
        light.Intensity = 0.75f;

        var turf = new Engine.Material("Turf", Rgba.White);
        var plain = new Engine.Material("Plain", Rgba.White);
        AddMesh(s, "Strip", WavyStrip(Palette.PlatformColors[0]), turf, Vector3.Zero);
        AddMesh(s, "Platform", Platform(), plain, new Vector3(0f, 0f, 0f));
        // Raised by the platform's 0.6 height, since the figure's own origin is at its soles.
        var mate = AddMesh(s, "TeamMate", TeamMate(), plain, new Vector3(0f, 0.6f, 0f));
        mate.Owner.AddComponent<Idle>();

        var cone = s.CreateObject("AimCone", new Vector3(0f, 0.64f, 0.6f)).AddComponent<SpriteRenderer>();
        cone.Shape = SpriteShape.Cone;
        cone.Size = new Vector2(2.4f, 5f);
        cone.Color = Palette.ButtonPrimary.WithAlpha(0.7f);
        cone.EndColor = Palette.ButtonPrimary.WithAlpha(0f);

        var ballMesh = new MeshBuilder();
        ballMesh.Sphere(Vector3.Zero, new Vector3(0.17f, 0.17f, 0.28f), 6, 8, Palette.Football);
        ballMesh.Box(new Vector3(0f, 0.16f, 0f), new Vector3(0.03f, 0.03f, 0.24f), Palette.Laces);
        // The same point Pass computes for t = 0, so the ball does not jump when its first frame
        // runs.
        var ball = AddMesh(s, "Ball", ballMesh.ToMesh("PreviewBall"), plain, new Vector3(0.6f, 1.5f, 0.3f));
        var trail = ball.Owner.AddComponent<TrailRenderer>();
        trail.Time = 0.45f;
        trail.StartWidth = 0.22f;
        trail.StartColor = Rgba.White.WithAlpha(0.8f);
        trail.EndColor = Rgba.White.WithAlpha(0f);
        ball.Owner.AddComponent<Pass>();
        return cam.Owner;
    });

    private static MeshRenderer AddMesh(Scene s, string name, MeshData mesh, Engine.Material mat, Vector3 at)
    {
        var r = s.CreateObject(name, at).AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = mat;
        return r;
    }

    /// <summary>A turf strip 10 wide rolling gently over 200 units, with lighter yard bands.</summary>
    private static MeshData WavyStrip(Rgba turf)
    {
        var b = new MeshBuilder();
        const float halfWidth = 5f, step = 2f;
        // Height of the turf at z: a wave 2.2 up and down that repeats about every 105 units. Pass
        // uses the same 0.06 and 2.2, so change them together.
        static float H(float z) => MathF.Sin(z * 0.06f) * 2.2f - 0.05f;
        for (var z = -10f; z < 200f; z += step)
        {
            // Every fourth segment is lighter, so a band starts each 8 units: z = -8, 0, 8. The
            // mask also works for the negative indices, as -4 & 3 is 0.
            var band = ((int)(z / step) & 3) == 0 ? turf * 1.15f : turf;
            float y0 = H(z), y1 = H(z + step);
            // The far edge uses H(z + step), which is the next segment's near edge, so the
            // segments meet without gaps.
            b.Quad(new(-halfWidth, y0, z), new(-halfWidth, y1, z + step), new(halfWidth, y1, z + step), new(halfWidth, y0, z), band, Vector3.UnitY);
            // Kerbs and the darker walls below them.
            foreach (var side in new[] { -1f, 1f })
            {
                float x = side * halfWidth;
                b.Quad(new(x, y0, z), new(x, y1, z + step), new(x + side * 0.4f, y1 + 0.25f, z + step), new(x + side * 0.4f, y0 + 0.25f, z), Palette.Kerb, Vector3.UnitY);
                b.Quad(new(x + side * 0.4f, y0 + 0.25f, z), new(x + side * 0.4f, y1 + 0.25f, z + step), new(x + side * 0.4f, y1 - 12f, z + step), new(x + side * 0.4f, y0 - 12f, z), turf * 0.6f, new Vector3(side, 0, 0));
            }
        }
        return b.ToMesh("PreviewStrip", isStatic: true);
    }

    private static MeshData Platform()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, 0f, 0f), 2.2f, 2.2f, 0.6f, 24, Palette.Kerb);
        b.Cylinder(new Vector3(0f, 0.6f, 0f), 1.9f, 1.9f, 0.02f, 24, Palette.ButtonPrimary);
        return b.ToMesh("PreviewPlatform", isStatic: true);
    }

    /// <summary>About two units tall, head and hands a little big so they read from the camera.</summary>
    private static MeshData TeamMate()
    {
        // Modelled facing +Z with the soles at y = 0: the shoe box is centred at 0.03 and 0.06
        // high. Idle and the spawn height in Build both rely on this.
        var b = new MeshBuilder();
        var trousers = Palette.TeamTrousers;
        b.Box(new Vector3(-0.2f, 0.42f, 0f), new Vector3(0.26f, 0.84f, 0.3f), trousers, trousers * 0.9f);
        b.Box(new Vector3(0.2f, 0.42f, 0f), new Vector3(0.26f, 0.84f, 0.3f), trousers, trousers * 0.9f);
        b.Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.68f, 0.22f, 0.36f), trousers);
        b.Box(new Vector3(0f, 1.3f, 0f), new Vector3(0.78f, 0.6f, 0.42f), Palette.TeamJersey);
        b.Box(new Vector3(0f, 1.56f, 0f), new Vector3(1.0f, 0.2f, 0.46f), Palette.TeamJersey * 1.1f);
        b.Box(new Vector3(-0.56f, 1.22f, 0f), new Vector3(0.18f, 0.6f, 0.2f), Palette.TeamJersey);
        b.Box(new Vector3(0.56f, 1.22f, 0f), new Vector3(0.18f, 0.6f, 0.2f), Palette.TeamJersey);
        b.Sphere(new Vector3(-0.56f, 0.86f, 0f), 0.13f, 4, 6, Palette.Skin);
        b.Sphere(new Vector3(0.56f, 0.86f, 0f), 0.13f, 4, 6, Palette.Skin);
        b.Sphere(new Vector3(0f, 1.84f, 0.1f), 0.22f, 5, 8, Palette.Skin);
        // Centred 0.18 behind the head sphere, so the face stays uncovered on the +Z side where
        // the face bar sits.
        b.Sphere(new Vector3(0f, 1.95f, -0.08f), new Vector3(0.29f, 0.27f, 0.3f), 6, 10, Palette.TeamHelmet);
        b.Box(new Vector3(0f, 1.78f, 0.33f), new Vector3(0.34f, 0.05f, 0.05f), Palette.FaceBar);
        b.Box(new Vector3(0f, 2.07f, 0f), new Vector3(0.06f, 0.04f, 0.56f), Palette.TeamTrousers);
        b.Box(new Vector3(0f, 0.03f, 0.06f), new Vector3(0.7f, 0.06f, 0.42f), Palette.TextDark);
        // Not flagged static like the strip and platform, because Idle turns the figure every
        // frame.
        return b.ToMesh("PreviewTeamMate");
    }

    /// <summary>Turns the figure slowly so a still frame shows it from a three-quarter view.</summary>
    private sealed class Idle : Component, IFrameUpdate
    {
        /// <summary>
        /// The half turn makes the +Z-facing figure look back at the camera, which stands at z =
        /// -9. The sine swings it between 155 and 205 degrees, one sway taking about 7.9 seconds.
        /// </summary>
        public void OnFrame() => Transform.Rotation = MathX.Euler(0f, 180f + MathF.Sin(GameTime.Time * 0.8f) * 25f, 0f);
    }

    /// <summary>Lobs the ball down the strip and back to the hands, over and over.</summary>
    private sealed class Pass : Component, IFrameUpdate
    {
        private const float Seconds = 2.2f, Length = 26f, Apex = 7f;

        public void OnFrame()
        {
            // Share of the current throw already flown, from 0 up to but not including 1.
            float t = GameTime.Time % Seconds / Seconds;
            // True only in the first frame after t wraps. The trail must be emptied before the
            // position jumps back from about z = 26 to 0.3, or a streak would join the two ends.
            if (t < GameTime.DeltaTime / Seconds) GetComponent<TrailRenderer>()?.Clear();
            float z = 0.3f + t * Length;
            // The parabola 4 * Apex * t * (1 - t) is 0 at both ends and 7 at t = 0.5. The last
            // term blends in the turf's wave, so the ball leaves at hand height 1.5 and ends near
            // 3.7, about 1.5 above the raised ground.
            float y = 1.5f + 4f * Apex * t * (1f - t) + MathF.Sin(z * 0.06f) * 2.2f * t;
            Transform.Position = new Vector3(0.6f - t * 1.2f, y, z);
            // Pitch runs from -40 to 40 degrees and is level at mid-flight; the roll makes two
            // full turns per throw.
            Transform.Rotation = MathX.Euler(-40f + 80f * t, 0f, t * 720f);
        }
    }

    /// <summary>The title and prompt, until the UI canvas draws the real menu.</summary>
    internal static void DrawOverlay(ViewRect view)
    {
        // Loaded here and not in a static initialiser, because raylib can only make the font's
        // texture once its window is open.
        _font ??= LoadFont();
        var font = _font.Value;
        // Positions and sizes are written for a view 960 high. At 480, k is 0.5 and the 64-unit
        // title is drawn at 32.
        float k = view.Height / 960f;
        DrawCentered(font, "Gridiron Relay", view, view.Y + 150f * k, 64f * k);
        float pulse = 1f + 0.05f * MathF.Sin(GameTime.UnscaledTime * 4f);
        DrawCentered(font, "Tap to play", view, view.Y + 860f * k, 44f * k * pulse);
    }

    private static void DrawCentered(Font font, string text, ViewRect view, float y, float size)
    {
        // Measured at the size about to be drawn, so the pulsing prompt stays centred as its width
        // changes.
        var m = Raylib.MeasureTextEx(font, text, size, 0f);
        var pos = new Vector2(view.X + (view.Width - m.X) * 0.5f, y);
        var shadow = LitShader.ToColor(Palette.TextDark.WithAlpha(0.6f));
        Raylib.DrawTextEx(font, text, pos + new Vector2(0, size * 0.06f), size, 0f, shadow);
        Raylib.DrawTextEx(font, text, pos, size, 0f, Color.White);
    }

    private static Font LoadFont()
    {
        if (!File.Exists(FontPath)) return Raylib.GetFontDefault();
        // Null and 0 ask raylib for its default character set, basic ASCII, which covers both
        // texts. Other characters would need their code points passed here.
        var f = Raylib.LoadFontEx(FontPath, 96, null!, 0);
        if (f.GlyphCount == 0) return Raylib.GetFontDefault();
        // Trilinear filtering reads the smaller mip levels, so they must exist first; they keep
        // text drawn below the 96-pixel raster size smooth.
        Raylib.GenTextureMipmaps(ref f.Texture);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    internal static void Unload()
    {
        // The default font belongs to raylib and must not be unloaded here, so the texture ids are
        // compared. Call this while the window is still open; a later DrawOverlay would load the
        // font again.
        if (_font is { } f && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
        _font = null;
    }
}
