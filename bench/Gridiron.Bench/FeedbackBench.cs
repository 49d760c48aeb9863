/*
 * Drives the effects on a fixed schedule and fails if the measured frames allocate at all. Run
 * builds the scene, takes one step before it fetches the effects object and the list of particle
 * systems, then uses the same local Frame for warm-up and measurement, so both do the same work.
 */
using System.Diagnostics;
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// Bytes allocated per frame by the effects once warm: every rig of the feedback scene firing
/// in a loop (hits, main hit, splashes, poof, confetti, fire torch) and sounds on the ring.
/// </summary>
public static class FeedbackBench
{
    public static int Run()
    {
        EngineLoop.Reset(5);
        Audio.Output = new SilentAudioOutput();
        var scene = new Scene("bench");
        Scene.Current = scene;
        SceneObject torch = null!;
        scene.Build(() =>
        {
            var cam = scene.CreateObject("Main Camera");
            cam.AddComponent<Camera>();
            cam.AddComponent<CamScript>();
            FeedbackScene.Install(scene);
            torch = EffectArt.FireTorch(scene, null);
            return 0;
        });
        var gcm = scene.CreateObject("GCM").AddComponent<GCM>();
        // Disabled before the first step; the object is here for its audio and haptics flags.
        gcm.Enabled = false;
        gcm.HasAudio = true;
        gcm.HasHaptics = true;
        EngineLoop.Step();
        torch.SetActive(true);
        var fx = FX.inst!;
        var rigs = new List<ParticleSystem>();
        scene.FindAll(rigs);

        void Frame(int f)
        {
            var p = new Vector3(MathF.Sin(f * 0.05f) * 3, 1, f * 0.1f);
            torch.Position = p;
            if (f % 6 == 0) fx.PlayHit(p);
            if (f % 15 == 0) fx.PlayMainHit(p);
            // Steps through kinds 0 to 9, one per 20 frames: frame 220 gives 11 % 10 = 1.
            if (f % 20 == 0) fx.PlayOthers(f / 20 % 10, 1);
            if (f % 40 == 0) fx.PlayReviveFX(p);
            if (f % 240 == 0) fx.PlayCamConfetti();
            EngineLoop.Step();
        }

        // The schedule repeats after 1200 frames (240 for confetti, 200 for the ten kinds), so
        // warm-up covers one full cycle and the 6000 measured frames cover five.
        for (var f = 0; f < 1200; f++) Frame(f);

        const int frames = 6000;
        long alive = 0;
        // Created before the byte count is read, so the stopwatch object is not counted.
        var sw = new Stopwatch();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        sw.Start();
        for (var f = 1200; f < 1200 + frames; f++)
        {
            Frame(f);
            foreach (var ps in rigs) alive += ps.AliveCount;
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"{{\"bench\":\"feedback\",\"frames\":{frames},\"systems\":{rigs.Count},\"avgAlive\":{alive / frames}," +
                          $"\"bytesPerFrame\":{(double)bytes / frames:0.###},\"usPerFrame\":{sw.Elapsed.TotalMilliseconds * 1000 / frames:0.0}}}");
        scene.Dispose();
        Console.WriteLine($"allocation: {(bytes == 0 ? "ok" : "MISSED")} (target 0 B/frame)");
        return bytes == 0 ? 0 : 1;
    }
}
