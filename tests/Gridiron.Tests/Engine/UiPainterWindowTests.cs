/*
 * Draws the demo canvas in a real window and checks screen pixels against the places the layout
 * gives. The test builds the scene, steps the engine for five frames with a finger that goes down
 * on the Play button, and copies the screen once idle and once held. The checks run after the loop
 * on those copies and on the final UI state. It needs a display, and the window, the painter and
 * the static engine state are torn down in the finally block.
 */
using System.Numerics;
using Gridiron.App.Window;
using Gridiron.App.Window.Ui;
using Gridiron.Engine;
using Raylib_cs;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class UiPainterWindowTests
{
    [Gridiron.Tests.App.DisplayFact]
    public void Demo_canvas_draws_shapes_fills_and_text_where_the_layout_puts_them()
    {
        Gridiron.Tests.App.DisplayFactAttribute.RequireWindow();
        EngineLoop.Reset(1);
        Screen.Width = 540;
        Screen.Height = 960;
        var scene = new Scene("ui-demo");
        Scene.Current = scene;
        var demo = UiDemo.Build(scene);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Screen.Width, Screen.Height, "ui painter");
        // Stays at width 0 until the third frame is captured, which lets the finally block tell
        // whether there is an image to free.
        Image shot = default;
        try
        {
            // Loading comes after InitWindow and unloading before CloseWindow, because raylib's
            // graphics resources need the window's context.
            UiPainter.Load();
            Assert.True(UiFonts.UsingShippedFont);
            var play = demo.Play.Rect!.ScreenBounds;
            // Halfway down the left side avoids the rounded corners. The 14 pixels must also
            // exceed the 2.5% of the width by which each side draws in when the button is held.
            var faceAt = new Vector2(play.X + 14, play.Center.Y);
            Color pressedFace = default;
            long drawAllocated = 0;
            for (var f = 0; f < 5; f++)
            {
                // Frames 0-2 idle, then the finger holds the button.
                EngineLoop.Step(new FingerSample { Down = f >= 3, Position = faceAt });
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(152, 218, 255, 255));
                long before = GC.GetAllocatedBytesForCurrentThread();
                UiPainter.Draw(new ViewRect(0, 0, Screen.Width, Screen.Height));
                // The first draw may allocate while things are set up, so it is left out. The sum
                // is taken before the screen copies, which therefore do not count.
                if (f > 0) drawAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
                if (f == 2)
                {
                    // raylib batches its draw calls, so the batch has to be flushed before the
                    // screen is read or the copy could miss the latest shapes.
                    Rlgl.DrawRenderBatchActive();
                    shot = Raylib.LoadImageFromScreen();
                }
                if (f == 4)
                {
                    Rlgl.DrawRenderBatchActive();
                    var held = Raylib.LoadImageFromScreen();
                    pressedFace = Raylib.GetImageColor(held, (int)faceAt.X, (int)faceAt.Y);
                    Raylib.UnloadImage(held);
                }
                Raylib.EndDrawing();
            }
            // With this variable set to a path, the idle picture is saved there, before the checks
            // below so that a failing run leaves one too.
            if (Environment.GetEnvironmentVariable("GRIDIRON_UI_SHOT") is { Length: > 0 } path)
                Raylib.ExportImage(shot, path);

            Assert.Equal(0, drawAllocated);

            Color At(Vector2 p) => Raylib.GetImageColor(shot, (int)p.X, (int)p.Y);

            // Button face, left of its label: the warm yellow, darker while held.
            var face = At(faceAt);
            Assert.True(face.R > 200 && face.G > 150 && face.B < 110, $"button face {face}");
            Assert.True(demo.Play.IsPressed);
            Assert.True(pressedFace.R < face.R - 20 && pressedFace.G < face.G - 20, $"held face {pressedFace} vs {face}");

            // The ring fills 70% clockwise from the top: 3 o'clock is red, 9 o'clock is not.
            var ring = demo.Ring.Owner.GetComponent<UIRect>()!.ScreenBounds;
            // 10 units in from the outer edge is inside the ring's band, which is 40 thick.
            float band = ring.Width / 2 - 10 * demo.Canvas.Scale;
            var east = At(ring.Center + new Vector2(band, 0));
            var west = At(ring.Center - new Vector2(band, 0));
            Assert.True(east.R > 200 && east.G < 110, $"ring east {east}");
            Assert.True(west.R < 150, $"ring west {west}");

            // Progress fill: green at 30% of the track, not at 90%.
            var bar = demo.Progress.Owner.GetComponent<UIRect>()!.ScreenBounds;
            var filled = At(new Vector2(bar.X + bar.Width * 0.3f, bar.Center.Y));
            var empty = At(new Vector2(bar.X + bar.Width * 0.9f, bar.Center.Y));
            Assert.True(filled.G > 180 && filled.R < 150, $"fill {filled}");
            Assert.False(empty.G > 180 && empty.R < 150, $"beyond fill {empty}");

            // Nothing of the list shows outside its viewport.
            var list = demo.List.Viewport!.ScreenBounds;
            // The scrolled first item would reach 70 units above the viewport here; clipping must
            // leave the plain background colour.
            var above = At(new Vector2(list.Center.X, list.Y - 4));
            Assert.Equal((152, 218, 255), (above.R, above.G, above.B));

            // Some text pixels: the title outline is dark.
            int dark = 0;
            for (var y = 150; y < 300; y++)
            for (var x = 40; x < 500; x++)
            {
                var c = At(new Vector2(x, y));
                if (c.R < 60 && c.G < 60 && c.B < 90) dark++;
            }
            Assert.True(dark > 200, $"title outline pixels {dark}");
        }
        finally
        {
            if (shot.Width > 0) Raylib.UnloadImage(shot);
            UiPainter.Unload();
            Raylib.CloseWindow();
            EngineLoop.Reset(1);
        }
    }
}
