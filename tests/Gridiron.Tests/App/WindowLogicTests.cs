/*
 * Checks the parts of the window that need no display: fitting the canvas, pacing game frames,
 * queueing finger changes, choosing a scene, mapping game space to raylib's, culling, and the
 * saved window position. Each test builds its own small object and feeds it numbers, so no engine
 * loop runs and no order between tests matters. The pacer and the finger queue keep state from
 * call to call, so within their tests the order of calls is the point. The last test works on real
 * files and calls libc directly.
 */
using System.Numerics;
using Gridiron.App.Window;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.App;

/// <summary>The window's arithmetic and bookkeeping, checked without opening a window.</summary>
public sealed class WindowLogicTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]       // the default window is the canvas
    [InlineData(1920, 1080, 656, 0, 608, 1080)]  // landscape: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]    // taller than the canvas: bars above and below
    [InlineData(100, 100, 22, 0, 56, 100)]       // the smallest window the desktop allows
    public void View_keeps_the_canvas_aspect_centred_in_any_window(int w, int h, int x, int y, int vw, int vh)
    {
        // The tighter side sets the scale and the other is centred. For 1920x1080 the height
        // rules: 1080 * 9 / 16 = 607.5, rounded to 608, and (1920 - 608) / 2 = 656 is the left
        // bar.
        Assert.Equal(new ViewRect(x, y, vw, vh), ViewRect.Fit(w, h));
    }

    [Fact]
    public void Pacer_runs_one_game_frame_per_sixtieth_at_any_display_rate()
    {
        foreach (var hz in new[] { 30.0, 60.0, 75.0, 144.0, 240.0 })
        {
            var p = new FramePacer();
            int total = 0;
            for (var i = 0; i < hz * 10; i++) total += p.Advance(1.0 / hz);
            // Ten seconds are 600 game frames. One either way allows for rounding in the summed
            // fractions, as at 75 Hz, where a display frame is worth 0.8 of a game frame.
            Assert.InRange(total, 599, 601);
        }
    }

    [Fact]
    public void Pacer_catches_up_a_slow_frame_but_slows_down_past_the_bound()
    {
        var p = new FramePacer(maxCatchUp: 4);
        // 0.05 s is three sixtieths, which is under the bound of four, so all are run at once.
        Assert.Equal(3, p.Advance(0.05));
        Assert.Equal(4, p.Advance(2.0));          // a two-second hitch is not replayed
        // Two seconds would be 120 frames. Four are run and the rest is forgotten, or the next
        // calls would go on racing to catch up.
        Assert.Equal(0.0, p.Owed);
        // One sixtieth gives exactly one frame, which shows that no debt was carried over.
        Assert.Equal(1, p.Advance(1.0 / 60));
        Assert.Equal(0, p.Advance(-1));           // a clock that steps back runs nothing
    }

    private static readonly Vector2 At = new(10, 20);

    [Fact]
    public void Tap_between_two_game_frames_reaches_the_game()
    {
        var q = new FingerQueue();
        q.Observe(true, At, 0);
        q.Observe(false, At, 0);
        // Both edges came before this call, so the finger is already up in the sample and only the
        // flag tells of the tap.
        var s = q.Take();
        Assert.False(s.Down);
        Assert.True(s.TappedWithinFrame);
        Assert.False(q.Take().TappedWithinFrame); // reported once
    }

    [Fact]
    public void Held_finger_is_a_press_then_a_release_not_a_tap()
    {
        var q = new FingerQueue();
        q.Observe(true, At, 0);
        var a = q.Take();
        q.Observe(false, At, 0);
        var b = q.Take();
        // The game saw the finger down in a sample of its own, so the later release must not count
        // as a tap as well.
        Assert.True(a.Down && !a.TappedWithinFrame);
        Assert.True(!b.Down && !b.TappedWithinFrame);
    }

    [Fact]
    public void Lift_and_press_again_within_a_frame_gives_the_game_both_edges()
    {
        var q = new FingerQueue();
        q.Observe(true, At, 0);
        Assert.True(q.Take().Down);
        q.Observe(false, At, 0);
        q.Observe(true, At + Vector2.One, 0);
        // The lift must get a sample to itself. If the newest state won, the game would see one
        // unbroken press that jumped by a unit.
        Assert.False(q.Take().Down);
        var again = q.Take();
        Assert.True(again.Down);
        Assert.Equal(At + Vector2.One, again.Position);
    }

    /// <summary>
    /// The preview scene is matched whatever the case, and blank or missing names give null.
    /// </summary>
    [Theory]
    [InlineData("preview", PreviewScene.Name)]
    [InlineData("PREVIEW", PreviewScene.Name)]
    [InlineData("Main", "Main")]
    [InlineData("  ", null)]
    [InlineData(null, null)]
    public void A_scene_name_from_the_command_line_picks_the_scene(string? name, string? scene) =>
        Assert.Equal(scene, WindowSettings.SceneNamed(name));

    [Fact]
    public void Mapped_meshes_face_outward_with_raylibs_winding()
    {
        // A mirror flips winding: every triangle must come out counter-clockwise about its normal.
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Rgba.White);
        b.Cylinder(new Vector3(0, 1, 0), 0.5f, 0.2f, 1f, 7, Rgba.White);
        var m = b.ToMesh("probe");
        for (var t = 0; t < m.Indices.Length; t += 3)
        {
            // Triangle gives the corner order to use after the mirror, so positions are looked up
            // by i0 to i2 and not by the raw indices.
            WorldFrame.Triangle(m.Indices[t], m.Indices[t + 1], m.Indices[t + 2], out var i0, out var i1, out var i2);
            var p0 = WorldFrame.Point(m.Vertices[i0]);
            var p1 = WorldFrame.Point(m.Vertices[i1]);
            var p2 = WorldFrame.Point(m.Vertices[i2]);
            var n = WorldFrame.Point(m.Normals[i0]);
            Assert.True(Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), n) > 0, $"triangle {t / 3} winds backwards");
        }
    }

    [Fact]
    public void Model_matrix_puts_mirrored_points_where_the_game_put_them()
    {
        // Uneven scale, turns about three axes and a shift, so that a swapped axis or a wrong
        // order of factors cannot cancel out.
        var l2w = Matrix4x4.CreateScale(2, 1, 3) * Matrix4x4.CreateFromQuaternion(MathX.Euler(10, 70, -20)) * Matrix4x4.CreateTranslation(4, 5, 6);
        var local = new Vector3(0.3f, -1.2f, 2.5f);
        // Model gives the matrix in raylib's column-vector layout, while Vector3.Transform takes
        // row vectors, hence the transpose. Mapping first and then transforming must equal
        // transforming first and then mapping.
        var viaRaylib = Vector3.Transform(WorldFrame.Point(local), Matrix4x4.Transpose(WorldFrame.Model(l2w)));
        var expected = WorldFrame.Point(Vector3.Transform(local, l2w));
        Assert.True(Vector3.Distance(expected, viaRaylib) < 1e-4f, $"{viaRaylib} != {expected}");
    }

    [Theory]
    [InlineData(0, 0, 10, 0.5f, true)]      // straight ahead
    [InlineData(0, 0, -5, 0.5f, false)]     // behind
    [InlineData(0, 0, 500, 1f, false)]      // past the far clip
    [InlineData(30, 0, 10, 1f, false)]      // far off to the right
    [InlineData(4.5f, 0, 10, 2f, true)]     // centre outside, edge inside the right side
    [InlineData(0, 12, 10, 1f, false)]      // above the view
    public void Frustum_keeps_only_what_the_camera_can_see(float x, float y, float z, float r, bool seen)
    {
        var f = new Frustum();
        // With 60 degrees of height and a 9:16 aspect, the view at z = 10 reaches 5.77 up and 3.25
        // sideways. A centre at x = 4.5 lies about 1.2 outside the side plane, so a radius of 2
        // still shows.
        f.Set(Vector3.Zero, Quaternion.Identity, 60f, 9f / 16f, 0.3f, 400f);
        Assert.Equal(seen, f.SeesSphere(new Vector3(x, y, z), r));
    }

    [Fact]
    public void Frustum_follows_the_camera_yaw()
    {
        var f = new Frustum();
        f.Set(Vector3.Zero, MathX.Euler(0, 90, 0), 60f, 9f / 16f, 0.3f, 400f);
        // Turning forward by the camera's own yaw gives a point straight ahead of it, while a
        // point on world +Z is now off to its side.
        var right = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, 90, 0)) * 20f;
        Assert.True(f.SeesSphere(right, 1f));
        Assert.False(f.SeesSphere(new Vector3(0, 0, 20), 1f));
    }

    [Fact]
    public void Window_file_is_read_only_from_a_regular_file_and_written_without_following_links()
    {
        var dir = Directory.CreateTempSubdirectory("gr-winstate-").FullName;
        try
        {
            var path = Path.Combine(dir, WindowState.FileName);
            // A pipe with no writer stands where the state file should be. The mode is octal 0644.
            Assert.Equal(0, MkFifo(path, 0x1A4));
            Assert.Null(WindowState.Load(dir)); // would hang on a blocking open
            File.Delete(path);

            var outside = dir + ".outside";
            File.WriteAllText(outside, "keep");
            File.CreateSymbolicLink(Path.Combine(dir, WindowState.FileName), outside);
            Assert.Null(WindowState.Load(dir));
            var state = new WindowState(10, 20, 540, 960, false);
            Assert.True(state.Save(dir));
            // Save must replace the link itself: the target keeps its text, and the next Load
            // finds a regular file at the path.
            Assert.Equal("keep", File.ReadAllText(outside));
            Assert.Equal(state, WindowState.Load(dir));
            // This file lies beside the directory, so the recursive delete below would leave it
            // behind.
            File.Delete(outside);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>
    /// Returns 0 on success, which the caller asserts before it relies on the pipe.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo(string path, int mode);
}
