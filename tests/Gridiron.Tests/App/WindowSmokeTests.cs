/*
 * Opens the real window, runs small scenes in it and judges them by their screenshots and draw
 * counters. A test registers a scene by name, then Shoot passes the settings to WindowThread,
 * which queues the run on the one thread that owns the window and blocks until it ends. Read turns
 * the saved PNG into a coarse grid of pixels for the test to count. Scenes, RenderStats and
 * Audio.Output are static, so a scene must be registered before its run and the counters read
 * before the next one. DisplayFactAttribute decides whether such tests run, skip or fail where no
 * window can open.
 */
using System.Diagnostics;
using System.Numerics;
using Gridiron.App;
using Gridiron.App.Window;
using Gridiron.Engine;
using Raylib_cs;
using Xunit;

namespace Gridiron.Tests.App;

/// <summary>
/// Runs only where a window can open (a desktop, or under xvfb-run). Under CI (GRIDIRON_CI set)
/// it never skips: a broken display or GL stack must turn the run red, not quietly green.
/// </summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public const string CiVariable = "GRIDIRON_CI";
    private const string NoWindow = "no display to open a window on (DISPLAY unset or refused); run the tests under xvfb-run";

    // A display that has only just started can refuse the very first connection: ask again briefly.
    private static readonly Lazy<bool> Available = new(() =>
    {
        // Only DISPLAY counts here: with it unset or empty the answer is no, without a probe.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        // Each refusal is followed by a 200 ms pause, so a display that stays closed costs about
        // two seconds plus the probes. The Lazy keeps the answer, so this is paid once per
        // process.
        for (var attempt = 0; attempt < 10; attempt++)
        {
            if (DisplayProbe.CanOpenWindow()) return true;
            Thread.Sleep(200);
        }
        return false;
    });

    public static bool WindowCanOpen => Available.Value;

    /// <summary>
    /// Any non-empty value counts as CI, even "0" or "false".
    /// </summary>
    public static bool UnderCi => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(CiVariable));

    public DisplayFactAttribute()
    {
        // Under CI Skip stays null, so the test does run, and WindowThread.Run then fails it
        // through RequireWindow.
        if (!Available.Value && !UnderCi) Skip = NoWindow;
    }

    /// <summary>Fails the calling test when no window can open; raylib would take the whole test host down instead.</summary>
    public static void RequireWindow()
    {
        if (!Available.Value) Assert.Fail($"{CiVariable} is set but there is {NoWindow}");
    }
}

/// <summary>
/// One window for the whole class, on a thread of its own: raylib cannot reopen a window in
/// the same process, and its GL context belongs to the thread that opened it.
/// </summary>
public sealed class WindowThread : IDisposable
{
    /// <summary>
    /// Jobs run one at a time in the order they were added; the window thread is the only consumer.
    /// </summary>
    private readonly System.Collections.Concurrent.BlockingCollection<Action<WindowHost.OpenWindow>> _jobs = new();
    private readonly Thread? _thread;

    public WindowThread()
    {
        // Leaves _thread null instead of throwing: the fixture is also built for the plain Fact
        // below, which needs no window and must still pass.
        if (!DisplayFactAttribute.WindowCanOpen) return;
        _thread = new Thread(() =>
        {
            using var window = WindowHost.Open(new WindowSettings());
            // Waits while the queue is empty and ends once CompleteAdding was called and the last
            // job is done; only then does the using close the window, on this same thread.
            foreach (var job in _jobs.GetConsumingEnumerable()) job(window);
        }) { IsBackground = true, Name = "window" };
        _thread.Start();
    }

    /// <summary>
    /// Rethrows a job's own exception instead of an AggregateException. Calling it from the
    /// window's thread would deadlock, as the thread would wait for a job only it can run.
    /// </summary>
    public int Play(WindowSettings settings) => PlayAsync(settings).GetAwaiter().GetResult();

    /// <summary>Starts a run on the window's thread; the caller may act on the window meanwhile.</summary>
    public Task<int> PlayAsync(WindowSettings settings) => Run(window => window.Play(new GameSession(1), settings));

    /// <summary>Any job that needs the window's own thread.</summary>
    internal Task<T> Run<T>(Func<WindowHost.OpenWindow, T> job)
    {
        // Without the thread nothing would take jobs from the queue and the returned task would
        // never finish, so a missing thread fails the test here instead of hanging it.
        if (_thread == null) DisplayFactAttribute.RequireWindow();
        if (_thread == null) Assert.Fail("the window thread never started");
        // Runs the code after a caller's await elsewhere; otherwise it could run inside SetResult
        // on the window's thread and hold up the next job.
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        _jobs.Add(window =>
        {
            // A failing job must not escape into the loop, where it would end the thread and leave
            // later jobs waiting; the exception travels to the caller in the task instead.
            try { done.SetResult(job(window)); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task;
    }

    public void Dispose()
    {
        // Must come before Join, or the thread would wait for more jobs and Join would never
        // return.
        _jobs.CompleteAdding();
        _thread?.Join();
    }
}

/// <summary>Runs the real window for a few frames and looks at what it drew.</summary>
public sealed partial class WindowSmokeTests : IDisposable, IClassFixture<WindowThread>
{
    private readonly WindowThread _window;
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so each test has its own folder,
    /// while the window is shared through the fixture.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("gridiron-window-").FullName;

    public WindowSmokeTests(WindowThread window) => _window = window;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Shoot(string scene, int frames = 20)
    {
        var path = Path.Combine(_dir, scene + ".png");
        // Blocks until the run is over, so the file can be checked straight after. The scene name
        // also names the picture.
        int rc = _window.Play(new WindowSettings(540, 960, frames, path) { Scene = scene });
        Assert.Equal(0, rc);
        Assert.True(File.Exists(path), "no screenshot written");
        return path;
    }

    /// <summary>Every fourth pixel of a PNG, read back through raylib (no window needed).</summary>
    private static (int w, int h, Func<int, int, Color> at) Read(string path)
    {
        var img = Raylib.LoadImage(path);
        var w = img.Width; var h = img.Height;
        // One entry per 4 x 4 block, holding its top left pixel: a 540 x 960 picture gives 135 x
        // 240 = 32400 entries.
        var px = new Color[(w / 4) * (h / 4)];
        for (var y = 0; y < h / 4; y++)
        for (var x = 0; x < w / 4; x++)
            px[y * (w / 4) + x] = Raylib.GetImageColor(img, x * 4, y * 4);
        Raylib.UnloadImage(img);
        // Coordinates are those of the full picture, rounded down to the grid: (7, 9) reads pixel
        // (4, 8). They must stay below the size rounded down to a multiple of four, or the index
        // runs into the next row or off the end.
        return (w, h, (x, y) => px[(y / 4) * (w / 4) + x / 4]);
    }

    [DisplayFact]
    public void Preview_scene_draws_a_varied_picture_with_its_text()
    {
        var (w, h, at) = Read(Shoot(PreviewScene.Name));
        Assert.Equal((540, 960), (w, h));
        double sum = 0, sumSq = 0;
        int n = 0, white = 0, green = 0;
        for (var y = 0; y < h; y += 4)
        for (var x = 0; x < w; x += 4)
        {
            var c = at(x, y);
            // Weighted brightness from 0 to 255, with green counting most.
            double l = 0.3 * c.R + 0.59 * c.G + 0.11 * c.B;
            sum += l; sumSq += l * l; n++;
            if (c.R > 240 && c.G > 240 && c.B > 240 && y < 300) white++;
            if (c.G > c.R + 40 && c.G > c.B + 40) green++;
        }
        // Mean of the squares less the square of the mean: one flat colour gives 0, and 200 is a
        // spread of about 14 brightness steps.
        double variance = sumSq / n - (sum / n) * (sum / n);
        Assert.True(variance > 200, $"picture looks blank: luminance variance {variance:F0}");
        Assert.True(white > 30, "no title text at the top");
        // With 32400 samples this asks for more than 3240 clearly green ones.
        Assert.True(green > n / 10, "no turf in view");
    }

    [DisplayFact]
    public void World_right_is_screen_right_for_meshes_and_particles_and_fog_swallows_the_distance()
    {
        Scenes.Register("WindowOrientation", s => s.Build(() =>
        {
            // The camera stands at z -10, so the near box is about 10 away, before the fog starts,
            // and the far one about 80 away, past its end.
            RenderSettings.FogStart = 20f;
            RenderSettings.FogEnd = 60f;
            var cam = s.CreateObject("cam", new Vector3(0, 0, -10)).AddComponent<Camera>();
            Camera.Main = cam;
            var red = new Gridiron.Engine.Material("red", new Rgba(1, 0, 0)) { Unlit = true };
            var litRed = new Gridiron.Engine.Material("lit red", new Rgba(1, 0, 0));
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White);
            var box = b.ToMesh("box");
            void Put(Vector3 at, Gridiron.Engine.Material m)
            {
                var r = s.CreateObject("box", at).AddComponent<MeshRenderer>();
                r.Mesh = box;
                r.Material = m;
            }
            Put(new Vector3(2.5f, 0, 0), red);      // near, to the right: pure red
            Put(new Vector3(-12, 0, 70), litRed);   // far left, past the fog end: sky-coloured
            // near, to the left: one still, pure green particle
            var ps = s.CreateObject("puff", new Vector3(-2.5f, 0, 0)).AddComponent<ParticleSystem>();
            // Emit(1) below is to be the only source of particles; zero speed and zero radius keep
            // that one at the object's position.
            ps.Main.PlayOnEnable = false;
            ps.Main.StartSpeed = 0f;
            ps.Main.StartSize = 1.5f;
            ps.Main.StartLifetime = 10f;
            ps.Main.StartColorA = ps.Main.StartColorB = new Rgba(0, 1, 0);
            ps.EmitShape.Kind = EmitShapeKind.Sphere;
            ps.EmitShape.Radius = 0f;
            ps.Emit(1);
            return cam.Owner;
        }));
        var (w, h, at) = Read(Shoot("WindowOrientation", frames: 2));
        int redLeft = 0, redRight = 0, greenLeft = 0, greenRight = 0;
        for (var y = 0; y < h; y += 4)
        for (var x = 0; x < w; x += 4)
        {
            var c = at(x, y);
            // Narrow limits count only nearly pure colours, so a box blended into the fog is not
            // taken for red.
            if (c.R > 200 && c.G < 60 && c.B < 60) { if (x < w / 2) redLeft++; else redRight++; }
            if (c.G > 200 && c.R < 60 && c.B < 60) { if (x < w / 2) greenLeft++; else greenRight++; }
        }
        Assert.True(redRight > 100, $"the near box is missing ({redRight} red pixels on the right)");
        // Covers two faults at once: a mirrored picture would put the near box here, and missing
        // fog would leave the far box red on this side.
        Assert.Equal(0, redLeft);
        Assert.True(greenLeft > 100, $"the particle is missing ({greenLeft} green pixels on the left)");
        Assert.Equal(0, greenRight);
    }

    private sealed class Mover : Component, IFrameUpdate
    {
        /// <summary>
        /// The place follows from the frame number alone: frame 0 gives x -3, frame 6 gives 0 and
        /// frame 12 gives 3, so later frames put the box on the right.
        /// </summary>
        public void OnFrame() => Transform.Position = new Vector3(-3f + GameTime.Frame * 0.5f, 0, 8);
    }

    [DisplayFact]
    public void Static_meshes_merge_into_few_draw_calls_and_a_moving_one_is_drawn_where_it_went()
    {
        Scenes.Register("WindowBatching", s => s.Build(() =>
        {
            var cam = s.CreateObject("cam", new Vector3(0, 6, -8)).AddComponent<Camera>();
            cam.Transform.LookAt(new Vector3(0, 0, 10));
            Camera.Main = cam;
            var grey = new Gridiron.Engine.Material("grey", Rgba.Grey) { Unlit = true };
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), Rgba.White);
            var box = b.ToMesh("box", isStatic: true);
            MeshRenderer Put(Vector3 at)
            {
                var r = s.CreateObject("box", at).AddComponent<MeshRenderer>();
                r.Mesh = box;
                r.Material = grey;
                return r;
            }
            // A grid of ten by ten: x runs from -4.5 to 4.5, and the integer division gives z 6 to
            // 15.
            for (var i = 0; i < 100; i++) Put(new Vector3(i % 10 - 4.5f, 0, 6 + i / 10));
            Put(new Vector3(0, 0, -30));    // behind the camera
            // Shares the static mesh and the material with the grid, so only its colour and its
            // Mover set it apart.
            var mover = Put(new Vector3(-3, 0, 8));
            mover.ColorOverride = new Rgba(1, 0, 0);
            mover.Owner.AddComponent<Mover>();
            return cam.Owner;
        }));
        var (w, h, at) = Read(Shoot("WindowBatching", frames: 12));
        // Over a hundred boxes in at most three calls shows the merging; the lower bound catches a
        // run that drew nothing.
        Assert.InRange(RenderStats.DrawCalls, 1, 3);
        int redLeft = 0, redRight = 0;
        for (var y = 0; y < h; y += 4)
        for (var x = 0; x < w; x += 4)
        {
            var c = at(x, y);
            if (c.R > 200 && c.G < 60 && c.B < 60) { if (x < w / 2) redLeft++; else redRight++; }
        }
        Assert.True(redRight > 10, "the moving box is not where it moved to");
        // The box starts at x -3, so red on the left would mean it was also drawn, or only drawn,
        // at its old place.
        Assert.Equal(0, redLeft);
    }

    [DisplayFact]
    public void Merged_scenery_at_several_distances_is_drawn_batch_by_batch_each_once()
    {
        Scenes.Register("WindowBatchOrder", s => s.Build(() =>
        {
            var cam = s.CreateObject("cam", new Vector3(0, 0, -10)).AddComponent<Camera>();
            Camera.Main = cam;
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White);
            var box = b.ToMesh("box", isStatic: true);
            // One material each, so each is a batch of its own; added in neither near-to-far nor far-to-near order.
            var boxes = new (float X, float Z, Rgba Colour)[] { (0f, 12f, new Rgba(0, 1, 0)), (-3f, 4f, new Rgba(1, 0, 0)), (3f, 8f, new Rgba(0, 0, 1)) };
            // Seen from the camera at z -10 the list runs 22, 14 and 18 deep: farthest, nearest,
            // middle.
            foreach (var (x, z, colour) in boxes)
            {
                var r = s.CreateObject("box", new Vector3(x, 0, z)).AddComponent<MeshRenderer>();
                r.Mesh = box;
                r.Material = new Gridiron.Engine.Material("unlit", colour) { Unlit = true };
            }
            return cam.Owner;
        }));
        var (w, h, at) = Read(Shoot("WindowBatchOrder", frames: 2));
        // One call per material. A batch drawn twice would raise the count and a dropped one lower
        // it; the pixel counts below show that all three colours arrived.
        Assert.Equal(3, RenderStats.DrawCalls);
        int red = 0, green = 0, blue = 0;
        for (var y = 0; y < h; y += 4)
        for (var x = 0; x < w; x += 4)
        {
            var c = at(x, y);
            if (c.R > 200 && c.G < 60 && c.B < 60) red++;
            if (c.G > 200 && c.R < 60 && c.B < 60) green++;
            if (c.B > 200 && c.R < 60 && c.G < 60) blue++;
        }
        Assert.True(red > 50 && green > 50 && blue > 50, $"a batch is missing: {red} red, {green} green, {blue} blue pixels");
    }

    [DisplayFact]
    public void Repeated_meshes_draw_as_one_instanced_call_tinted_lit_and_fogged_like_a_single_mesh()
    {
        Scenes.Register("WindowInstancing", s => s.Build(() =>
        {
            // The boxes stand about 10 from the camera, inside the fog range, so a difference in
            // fogging would show in the colours compared below.
            RenderSettings.FogStart = 4f;
            RenderSettings.FogEnd = 30f;
            var cam = s.CreateObject("cam", new Vector3(0, 0, -10)).AddComponent<Camera>();
            Camera.Main = cam;
            var lit = new Gridiron.Engine.Material("lit", Rgba.White);
            MeshData Box(string name)
            {
                // Tipped faces squashed by the object's scale, so a wrong normal transform shows in the shading.
                var b = new MeshBuilder { Matrix = Matrix4x4.CreateRotationX(-0.6f) };
                b.Box(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White);
                return b.ToMesh(name);
            }
            // Same geometry in two separate MeshData objects: the copies of the first can share a
            // call, while the second gives the reference colour.
            var shared = Box("shared");
            var alone = Box("alone");
            var orange = new Rgba(0.7f, 0.35f, 0.1f);
            void Put(MeshData mesh, Vector3 at, Rgba tint)
            {
                var o = s.CreateObject("box", at);
                o.Transform.LocalScale = new Vector3(1f, 0.5f, 1f);
                var r = o.AddComponent<MeshRenderer>();
                r.Mesh = mesh;
                r.Material = lit;
                r.ColorOverride = tint;
            }
            // Three copies of one mesh, the middle one orange between blue ones; its twin on the right is drawn alone.
            Put(shared, new Vector3(-2, 3, 0), new Rgba(0.1f, 0.2f, 1f));
            Put(shared, new Vector3(-2, 0, 0), orange);
            Put(shared, new Vector3(-2, -3, 0), new Rgba(0.1f, 0.2f, 1f));
            Put(alone, new Vector3(2, 0, 0), orange);
            return cam.Owner;
        }));
        var (w, h, at) = Read(Shoot("WindowInstancing", frames: 2));
        // One call for the three shared copies and one for the lone twin; MeshesDrawn still counts
        // all four boxes.
        Assert.Equal(2, RenderStats.DrawCalls);
        Assert.Equal(4, RenderStats.MeshesDrawn);
        // Points on the two front faces mirror-wise about the middle: same normal, same distance.
        var left = at(w / 2 - 186, h / 2);
        // At a width of 540 the two points are x 84 and 456, both multiples of four, so the grid
        // returns exactly these pixels and the mirror symmetry holds.
        var right = at(w / 2 + 186, h / 2);
        // Orange has more red than blue and the neighbours far more blue than red, so a tint taken
        // from a neighbour fails here.
        Assert.True(left.R > left.B + 25, $"the middle copy lost its own tint: {left}");
        // Two steps out of 255 are left for rounding between the two ways of drawing.
        Assert.InRange(left.R - right.R, -2, 2);
        Assert.InRange(left.G - right.G, -2, 2);
        Assert.InRange(left.B - right.B, -2, 2);
    }

    [DisplayFact]
    public void Debris_is_drawn_at_each_pieces_pose_and_scale_and_culled_out_of_view()
    {
        Scenes.Register("WindowDebris", s => s.Build(() =>
        {
            // With no gravity and no starting speed or spin, the pieces are still where they were
            // thrown when the picture is taken.
            s.Physics.Gravity = Vector3.Zero;
            var cam = s.CreateObject("cam", new Vector3(0, 0, -10)).AddComponent<Camera>();
            Camera.Main = cam;
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, Vector3.One, Rgba.White);
            var kind = new DebrisKind(b.ToMesh("cube"), mass: 1f);
            var red = new Gridiron.Engine.Material("red", new Rgba(1, 0, 0)) { Unlit = true };
            var field = DebrisField.Of(s);
            // Stood up on the right, and one behind the camera.
            field.Throw(kind, red, new Vector3(2.5f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), new Vector3(4, 1, 1), Vector3.Zero, Vector3.Zero);
            field.Throw(kind, red, new Vector3(0, 0, -20), Quaternion.Identity, Vector3.One, Vector3.Zero, Vector3.Zero);
            return cam.Owner;
        }));
        var (w, h, at) = Read(Shoot("WindowDebris", frames: 2));
        // Two pieces were thrown; the one behind the camera must not be counted.
        Assert.Equal(1, RenderStats.MeshesDrawn);
        // The bounds start inside out, so the first red pixel sets all four; right stays -1 if
        // there is none.
        int left = int.MaxValue, right = -1, top = int.MaxValue, bottom = -1;
        for (var y = 0; y < h; y += 4)
        for (var x = 0; x < w; x += 4)
        {
            var c = at(x, y);
            if (c.R <= 200 || c.G >= 60 || c.B >= 60) continue;
            (left, right, top, bottom) = (Math.Min(left, x), Math.Max(right, x), Math.Min(top, y), Math.Max(bottom, y));
        }
        Assert.True(right >= 0, "the piece is missing");
        Assert.True(left > w / 2, "the piece is not on the right");
        // The unit cube is scaled to 4 x 1 and turned a quarter, so it should be about four times
        // as tall as wide. Without the turn it would be wider than tall, without the scale about
        // square; asking for three leaves room for the coarse grid.
        Assert.True(bottom - top > 3 * (right - left), $"the piece lost its scale or its turn: {right - left} wide, {bottom - top} tall");
    }

    private sealed class Beeper : Component, IFrameUpdate
    {
        /// <summary>
        /// Static, because the scene creates the component itself and the test reads the results
        /// after the run.
        /// </summary>
        public static bool Ready, PlayingAfterStart, StoppedAfterStop;

        public void OnFrame()
        {
            // Acts on frame numbers divisible by three; a later round overwrites the results of an
            // earlier one.
            if (GameTime.Frame % 3 != 0) return;
            // 4410 samples at 44100 a second last a tenth of a second; the step of 0.06 radians
            // makes a tone of about 421 Hz.
            var samples = new float[4410];
            for (var i = 0; i < samples.Length; i++) samples[i] = 0.2f * MathF.Sin(i * 0.06f);
            var clip = new AudioClip("beep", samples, 44100);
            var o = Audio.Output;
            Ready = o.Ready;
            o.Play(1, clip, 0.5f, 1.2f, loop: false);
            o.Play(2, clip, 0.5f, 1f, loop: true);
            // A null sink swallows a short clip at once, so only the looping voice is sure to be playing.
            PlayingAfterStart = o.IsPlaying(2);
            o.Stop(2);
            StoppedAfterStop = !o.IsPlaying(2);
        }
    }

    [DisplayFact]
    public void Sounds_play_on_voices_when_there_is_a_device()
    {
        // Silent machines only prove nothing crashes; with a sound sink the looping voice must play until stopped.
        Scenes.Register("WindowAudio", s => s.Build(() =>
        {
            var cam = s.CreateObject("cam").AddComponent<Camera>();
            cam.Owner.AddComponent<Beeper>();
            return cam.Owner;
        }));
        Shoot("WindowAudio", frames: 7);
        // Holds with or without a device: once the run is over, the shared output must be the
        // silent one. The Beeper took its readings during the run.
        Assert.IsType<SilentAudioOutput>(Audio.Output);
        // Ready was noted while the scene ran; without a device the voice checks would mean
        // nothing.
        if (!Beeper.Ready) return;
        Assert.True(Beeper.PlayingAfterStart, "looping voice not playing after Play");
        Assert.True(Beeper.StoppedAfterStop, "voice still playing after Stop");
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_exits_1()
    {
        // Runs the program as a child process, so its exit code and error text can be checked and
        // its environment changed without touching this one.
        var dll = Path.Combine(AppContext.BaseDirectory, "GridironRelay.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("1");
        // Removing both variables gives the child no display even on a desktop, so this test needs
        // no DisplayFact.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.StandardOutput.ReadToEnd();
        // WaitForExit returns false after a minute, and ExitCode can only be read once the process
        // has ended.
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal(1, p.ExitCode);
        // Trim drops the line end; the exact match also rules out a stack trace or any other text
        // on the error stream.
        Assert.Equal(WindowHost.NoDisplayMessage, err.Trim());
    }
}
