/*
 * Checks how the real window behaves towards the desktop: close requests, scene changes,
 * letterboxing and fullscreen. Tests register a small scene by name and play it on the shared
 * window thread, or send that thread a job that calls raylib directly. Small components act from
 * inside the frame loop and leave what they saw in static fields, which the test resets before the
 * run and reads after it. X11 plays the part of the desktop over a second connection to the
 * display, and Pump waits for window changes that arrive later as events.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Gridiron.App.Window;
using Gridiron.Engine;
using Raylib_cs;
using Xunit;

namespace Gridiron.Tests.App;

/// <summary>The window as a desktop program: it closes when asked, letterboxes truly, and goes fullscreen and back.</summary>
public sealed partial class WindowSmokeTests
{
    /// <summary>
    /// Sends one close request from inside the twentieth frame and goes on counting, so the test
    /// can tell how many frames ran after it.
    /// </summary>
    private sealed class CloseMidFrame : Component, IFrameUpdate
    {
        public static int Frame;

        public void OnFrame()
        {
            // Only the call that brings the count to exactly 20 goes on, so a single request is
            // sent.
            if (++Frame != 20) return;
            X11.RequestClose(WindowHost.Title);
            // Long enough for the request to be waiting when the drawn frame polls.
            Thread.Sleep(5);
        }
    }

    [DisplayFact]
    public void A_close_request_from_the_desktop_ends_a_free_running_game_with_status_0()
    {
        // Asked while a frame is being made: the drawn frame's own poll sees it, then the pacer polls
        // on between frames, and each of those polls used to wipe it before the loop looked.
        CloseMidFrame.Frame = 0;
        Scenes.Register("WindowIdle", s => s.Build(() =>
        {
            var cam = s.CreateObject("cam").AddComponent<Camera>();
            Camera.Main = cam;
            cam.Owner.AddComponent<CloseMidFrame>();
            return cam.Owner;
        }));
        // Started without a frame limit and not awaited, so that a lost close request shows as a
        // timeout here and not as a hang.
        var run = _window.PlayAsync(new WindowSettings { Scene = "WindowIdle" });
        bool ended = run.Wait(TimeSpan.FromSeconds(5));
        if (!ended)
        {
            Platform.RequestQuit(); // do not leave the window thread running for the other tests
            run.Wait(TimeSpan.FromSeconds(10));
        }
        Assert.True(ended, $"the close request did not end the game ({CloseMidFrame.Frame} frames)");
        Assert.Equal(0, run.Result);
        // The request goes out in frame 20. Up to three more frames may pass before the loop acts
        // on it.
        Assert.InRange(CloseMidFrame.Frame, 20, 23);
    }

    private sealed class LoadAtFrame : Component, IFrameUpdate
    {
        public void OnFrame()
        {
            // Frame 4 of a run of 10, so the first scene has been drawn before the switch and the
            // second has frames left to run.
            if (GameTime.Frame == 4) Scenes.Load("WindowFreshB");
        }
    }

    /// <summary>Hides its box on its first frame, noting what the window drew before that.</summary>
    private sealed class HideOnFirstFrame : Component
    {
        /// <summary>
        /// Stays at -1 if the first frame never came, so the 0 the test expects also proves that
        /// the component ran.
        /// </summary>
        public static int MeshesDrawnBefore = -1;
        public MeshRenderer? box;

        protected internal override void OnFirstFrame()
        {
            // Scene A has no meshes. The count is therefore still 0 unless scene B was drawn as
            // built, with its box up.
            MeshesDrawnBefore = RenderStats.MeshesDrawn;
            box!.Enabled = false;
        }
    }

    [DisplayFact]
    public void A_newly_loaded_scene_is_not_shown_before_its_first_frame()
    {
        // Until its first frame a scene stands as built, with what its scripts hide still up.
        HideOnFirstFrame.MeshesDrawnBefore = -1;
        Scenes.Register("WindowFreshA", s => s.Build(() =>
        {
            var cam = s.CreateObject("cam", new Vector3(0, 0, -10)).AddComponent<Camera>();
            Camera.Main = cam;
            cam.Owner.AddComponent<LoadAtFrame>();
            return cam.Owner;
        }));
        Scenes.Register("WindowFreshB", s => s.Build(() =>
        {
            var cam = s.CreateObject("cam", new Vector3(0, 0, -10)).AddComponent<Camera>();
            Camera.Main = cam;
            var b = new MeshBuilder();
            b.Box(Vector3.Zero, new Vector3(2, 2, 2), Rgba.White);
            var box = s.CreateObject("box").AddComponent<MeshRenderer>();
            box.Mesh = b.ToMesh("box");
            box.Material = new Gridiron.Engine.Material("white", Rgba.White) { Unlit = true };
            // The box is handed over while the scene is built, before OnFirstFrame can use it.
            cam.Owner.AddComponent<HideOnFirstFrame>().box = box;
            return cam.Owner;
        }));
        Assert.Equal(0, _window.Play(new WindowSettings(540, 960, 10) { Scene = "WindowFreshA" }));
        Assert.Equal(0, HideOnFirstFrame.MeshesDrawnBefore);
    }

    [DisplayFact]
    public void A_close_request_is_kept_through_the_polls_that_follow_it()
    {
        // raylib's flag lasts one poll; the pacer polls every millisecond while it waits.
        var (raylibAfter, kept) = _window.Run(_ =>
        {
            var input = new WindowInput(new FingerQueue());
            X11.RequestClose(WindowHost.Title);
            var view = new ViewRect(0, 0, 540, 960);
            // Six polls 20 ms apart give the request time to arrive and then leave several polls
            // in which raylib drops its own flag.
            for (var i = 0; i < 6; i++)
            {
                Thread.Sleep(20);
                Raylib.PollInputEvents();
                input.Poll(view, i * 0.02);
            }
            return (Raylib.WindowShouldClose(), input.CloseRequested);
        }).GetAwaiter().GetResult();
        // False here shows that raylib had already forgotten the request, so a true value below
        // can only come from WindowInput's own memory.
        Assert.False(raylibAfter);
        Assert.True(kept);
    }

    [DisplayFact]
    public void In_a_landscape_window_the_ui_is_drawn_where_the_pointer_maps_it_and_the_bars_stay_black()
    {
        // Filled in by the scene builder and kept, so that its bounds can be compared with the
        // picture after the run.
        UIRect? target = null;
        Scenes.Register("WindowLandscape", s => s.Build(() =>
        {
            var cam = s.CreateObject("cam").AddComponent<Camera>();
            Camera.Main = cam;
            var canvas = Canvas.Create(s, "Canvas");
            target = UIRect.Create("Target", canvas.Rect).Place(new Vector2(0f, 0f), new Vector2(120f, 300f), new Vector2(360f, 240f), new Vector2(0f, 0f));
            var img = target.Owner.AddComponent<UIImage>();
            img.Color = new Rgba(1, 0, 0);
            img.Shape = ImageShape.Rect;
            target.Owner.AddComponent<UIButton>();
            return cam.Owner;
        }));
        var path = Path.Combine(_dir, "landscape.png");
        Assert.Equal(0, _window.Play(new WindowSettings(1280, 720, 3, path) { Scene = "WindowLandscape" }));

        var img = Raylib.LoadImage(path);
        try
        {
            // Fitted to the picture's real size, since a desktop may not grant the size asked for.
            // At 1280x720 the view is 405 wide, with bars of about 437 on each side.
            var view = ViewRect.Fit(img.Width, img.Height);
            Assert.True(view.X > 100, $"not a landscape window: {img.Width}x{img.Height}");
            // The limits start inside out, so a picture without red leaves maxX at -1, which is
            // checked before the box is used.
            int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, lit = 0;
            for (var y = 0; y < img.Height; y += 2)
            for (var x = 0; x < img.Width; x += 2)
            {
                var c = Raylib.GetImageColor(img, x, y);
                // Outside the view, any pixel that is not pure black counts against the bars.
                if (!view.Contains(x, y) && (c.R | c.G | c.B) != 0) lit++;
                if (c.R > 200 && c.G < 40 && c.B < 40)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
            }
            Assert.Equal(0, lit);
            Assert.True(maxX >= 0, "the target was not drawn");
            // Where the pointer over the drawn target lands in the game: the target itself.
            var drawn = view.ToView(new Vector2((minX + maxX) / 2f, (minY + maxY) / 2f));
            var bounds = target!.ScreenBounds;
            // At 720 high, one pixel is 540 / 405 = 1.33 canvas units, and sampling every second
            // pixel can shift the centre by about one. Three units leave room for that.
            Assert.InRange(drawn.X, bounds.Center.X - 3, bounds.Center.X + 3);
            Assert.InRange(drawn.Y, bounds.Center.Y - 3, bounds.Center.Y + 3);
            // Just inside the drawn corner must hit the target and just outside must miss it. This
            // ties the hit area to the edges, not only to the centre.
            Assert.True(UiSystem.IsOverUi(view.ToView(new Vector2(minX + 4, minY + 4))));
            Assert.False(UiSystem.IsOverUi(view.ToView(new Vector2(minX - 6, minY - 6))));
        }
        finally { Raylib.UnloadImage(img); }
    }

    [DisplayFact]
    public void F11_fills_the_monitor_and_comes_back_to_the_window_it_left()
    {
        var sizes = _window.Run(window =>
        {
            // A size other than the default 540x960, so that coming back to it shows the window's
            // own size was remembered.
            Raylib.SetWindowSize(480, 800);
            // The size changes only when the window system answers, so each change is pumped
            // before it is read.
            Pump(() => Raylib.GetScreenWidth() == 480);
            var before = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            window.Mode.Toggle();
            int m = Raylib.GetCurrentMonitor();
            var monitor = (Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Pump(() => Raylib.GetScreenWidth() == monitor.Item1);
            var full = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            bool fullscreen = window.Mode.Fullscreen;
            window.Mode.Toggle();
            Pump(() => Raylib.GetScreenWidth() == before.Item1);
            var after = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            return (before, monitor, full, fullscreen, after, back: window.Mode.Fullscreen);
        }).GetAwaiter().GetResult();
        Assert.True(sizes.fullscreen);
        Assert.Equal(sizes.monitor, sizes.full);
        Assert.False(sizes.back);
        Assert.Equal(sizes.before, sizes.after);
    }

    /// <summary>
    /// Polls events until the condition holds or three seconds have passed. A timeout is not
    /// reported here, so callers must assert the result themselves. The five extra polls let late
    /// events settle even when the condition held at once.
    /// </summary>
    private static void Pump(Func<bool> until)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (!until() && sw.ElapsedMilliseconds < 3000)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(10);
        }
        for (var i = 0; i < 5; i++) { Raylib.PollInputEvents(); Thread.Sleep(10); }
    }

    /// <summary>Asks a window to close as a desktop does (WM_DELETE_WINDOW), from a connection of our own.</summary>
    private static class X11
    {
        /// <summary>
        /// Window ids and atoms are C unsigned longs, which are as wide as a pointer on 64-bit
        /// Linux, hence IntPtr throughout.
        /// </summary>
        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
        [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, int onlyIfExists);
        [DllImport("libX11.so.6")] private static extern int XQueryTree(IntPtr display, IntPtr w, out IntPtr root, out IntPtr parent, out IntPtr children, out uint count);
        [DllImport("libX11.so.6")] private static extern int XFetchName(IntPtr display, IntPtr w, out IntPtr name);
        [DllImport("libX11.so.6")] private static extern int XFree(IntPtr data);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr w, int propagate, IntPtr mask, byte[] ev);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);

        public static void RequestClose(string title)
        {
            // A null name means the display named by DISPLAY.
            var d = XOpenDisplay(IntPtr.Zero);
            Assert.NotEqual(IntPtr.Zero, d);
            try
            {
                var w = Find(d, XDefaultRootWindow(d), title, 0);
                Assert.NotEqual(IntPtr.Zero, w);
                // An XClientMessageEvent as the 64-bit layout has it.
                var ev = new byte[192];
                // The buffer is the full 192 bytes of an XEvent, 24 longs. Each int field is
                // padded to eight bytes so that the long or pointer after it is aligned, which
                // gives the offsets 0, 16, 24 and so on.
                BitConverter.TryWriteBytes(ev.AsSpan(0), 33);       // ClientMessage
                BitConverter.TryWriteBytes(ev.AsSpan(16), 1);       // send_event
                BitConverter.TryWriteBytes(ev.AsSpan(24), (long)d);
                BitConverter.TryWriteBytes(ev.AsSpan(32), (long)w);
                BitConverter.TryWriteBytes(ev.AsSpan(40), (long)XInternAtom(d, "WM_PROTOCOLS", 0));
                BitConverter.TryWriteBytes(ev.AsSpan(48), 32);      // format
                // The first data item names the protocol being asked for. The items after it stay
                // zero.
                BitConverter.TryWriteBytes(ev.AsSpan(56), (long)XInternAtom(d, "WM_DELETE_WINDOW", 0));
                // With no propagation and an empty mask, the event goes to the client that created
                // the window.
                XSendEvent(d, w, 0, IntPtr.Zero, ev);
                // XSendEvent only queues the event in this connection, and the flush sends it.
                XFlush(d);
            }
            finally { XCloseDisplay(d); }
        }

        /// <summary>
        /// Searches depth first for a window with exactly this title and returns zero if there is
        /// none. It has to descend because a window manager may wrap a program's window in a frame
        /// of its own. The root is depth 0; windows at depth 4 are still compared by name, but
        /// their children are not listed.
        /// </summary>
        private static IntPtr Find(IntPtr d, IntPtr w, string title, int depth)
        {
            if (XFetchName(d, w, out var name) != 0 && name != IntPtr.Zero)
            {
                // Copied into a managed string before Xlib's buffer is freed.
                bool match = Marshal.PtrToStringUTF8(name) == title;
                XFree(name);
                if (match) return w;
            }
            if (depth > 3 || XQueryTree(d, w, out _, out _, out var children, out uint n) == 0) return IntPtr.Zero;
            try
            {
                // The children come as an array of pointer-sized ids, owned by the caller. The
                // finally block frees it on the early return too, and skips it when the window had
                // no children.
                for (var i = 0; i < n; i++)
                {
                    var found = Find(d, Marshal.ReadIntPtr(children, i * IntPtr.Size), title, depth + 1);
                    if (found != IntPtr.Zero) return found;
                }
                return IntPtr.Zero;
            }
            finally { if (children != IntPtr.Zero) XFree(children); }
        }
    }
}
