/*
 * Measures what the engine itself costs per frame, apart from physics. Run builds the scene in one
 * go, steps it until warm, then times a window of frames and splits each into the physics step and
 * the rest using the counters the physics world leaves behind. Ray batches follow on the same
 * scene, and Report prints the sorted figures. Two results decide the exit code: the median
 * overhead outside physics and the steady-state allocation. The physics and ray times are printed
 * for information.
 */
using System.Diagnostics;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Bench;

/// <summary>
/// Engine frame cost with a game-sized scene: 500 objects with a trivial per-frame update,
/// 52 kinematic capsules and 8 triggers moving every frame over 4 track strips, and one swept
/// ball rolling on a fifth; then batches of 1000 ray casts. Prints medians and p99s, and bytes allocated
/// per frame once warm. A window that allocated is followed by a second one: a container growing
/// once (seen inside the physics package's step, at a frame that differs from run to run) is not
/// steady-state allocation, and only a second window that allocates too misses the target.
/// </summary>
public static class EngineBench
{
    private const int Idlers = 500;
    private const int Capsules = 52;
    private const int Triggers = 8;
    private const int WarmFrames = 1200;
    private const int Frames = 600;
    private const int Rays = 1000;

    /// <summary>
    /// Does next to nothing, so 500 of them price the calling of updates rather than the work
    /// inside them.
    /// </summary>
    private sealed class Idler : Component, IFrameUpdate
    {
        public float Sum;
        public void OnFrame() => Sum += GameTime.DeltaTime;
    }

    /// <summary>Weaves back and forth across the track.</summary>
    private sealed class Weaver : Component, IFrameUpdate
    {
        public Vector3 Origin;
        public float Phase;
        public void OnFrame()
        {
            // The pose is worked out from the origin and the clock, not added to the last pose, so
            // it can't drift: at most 1.5 to each side and 3 along the track. Phase keeps the
            // weavers out of step.
            float t = GameTime.Time * 2f + Phase;
            Transform.Position = Origin + new Vector3(MathF.Sin(t) * 1.5f, 0, MathF.Sin(t * 0.5f) * 3f);
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t);
        }
    }

    /// <summary>
    /// Its enters are summed into the report as a sign that triggers fire; they don't affect the
    /// result.
    /// </summary>
    private sealed class TriggerCounter : Component, ITriggerListener
    {
        public int Enters, Exits;
        public void OnTriggerEnter(Collider other) => Enters++;
        public void OnTriggerExit(Collider other) => Exits++;
    }

    public static int Run()
    {
        EngineLoop.Reset(7);
        var scene = new Scene("engine-bench");
        Scene.Current = scene;
        var counters = new List<TriggerCounter>();
        Rigidbody ball = null!;
        scene.Build(() =>
        {
            for (var i = 0; i < Idlers; i++) scene.CreateObject("idle" + i).AddComponent<Idler>();
            // Centres at z 0, 150, 300 and 450 with strips 150 long make one unbroken track from
            // -75 to 525.
            for (var s = 0; s < 4; s++) scene.CreateObject("strip" + s, new Vector3(0, 0, s * 150f)).AddComponent<MeshCollider>().Mesh = Strip(4f, 150f, 75);
            for (var i = 0; i < Capsules; i++)
            {
                var o = scene.CreateObject("runner" + i, Lane(i, Capsules));
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.35f;
                cap.Height = 1.8f;
                var w = o.AddComponent<Weaver>();
                w.Origin = o.Position;
                w.Phase = i * 0.7f;
            }
            for (var i = 0; i < Triggers; i++)
            {
                var o = scene.CreateObject("zone" + i, Lane(i, Triggers) + new Vector3(0, 0, 2));
                var box = o.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(2, 2, 2);
                var w = o.AddComponent<Weaver>();
                w.Origin = o.Position;
                w.Phase = i * 1.3f;
                counters.Add(o.AddComponent<TriggerCounter>());
            }
            // The ball gets a strip of its own so it keeps rolling instead of being knocked off.
            scene.CreateObject("ball strip", new Vector3(10f, 0, 0)).AddComponent<MeshCollider>().Mesh = Strip(4f, 150f, 75);
            // Starts inside its strip, which spans x 8 to 12 and z -75 to 75. With a radius of
            // 0.15 at height 0.2 it drops 0.05 onto the surface.
            var b = scene.CreateObject("ball", new Vector3(10.3f, 0.2f, -70f));
            ball = b.AddComponent<Rigidbody>();
            ball.ContinuousDetection = true;
            ball.Bounciness = 0.45f;
            ball.AngularDamping = 0;
            ball.Velocity = new Vector3(0, 0, 4);
            b.AddComponent<SphereCollider>().Radius = 0.15f;
            return 0;
        });

        for (var f = 0; f < WarmFrames; f++) EngineLoop.Step();

        var frame = new double[Frames];
        var physics = new double[Frames];
        var solver = new double[Frames];
        var overhead = new double[Frames];
        // The second collection frees what the finalizers let go, so garbage from building and
        // warming is less likely to be collected inside the timed window. The result arrays are
        // already allocated.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long bytes = 0, again = 0;
        int allocating = 0, allocatingAgain = 0;
        for (var f = 0; f < Frames; f++)
        {
            // The byte count is read outside the two timestamps, so reading it is not part of the
            // frame's time.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            EngineLoop.Step();
            long ticks = Stopwatch.GetTimestamp() - t0;
            long used = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (used > 0) { bytes += used; allocating++; }
            frame[f] = Ms(ticks);
            physics[f] = Ms(scene.Physics.LastStepTicks);
            solver[f] = Ms(scene.Physics.LastSolverTicks);
            // A frame of 1.00 ms with 0.85 ms of physics leaves 0.15 ms, which is inside the 0.2
            // ms target.
            overhead[f] = Ms(ticks - scene.Physics.LastStepTicks);
        }
        // The second window counts bytes but takes no times, so the timings reported come from the
        // first.
        bool secondWindow = bytes > 0;
        if (secondWindow)
            for (var f = 0; f < Frames; f++)
            {
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                EngineLoop.Step();
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (used > 0) { again += used; allocatingAgain++; }
            }

        // Ray batches: straight down onto the track and long skimming rays along it.
        var down = new double[100];
        var skim = new double[100];
        int hits = 0;
        // The first pass warms the code and its times are overwritten by the second; hits adds up
        // over both, so it can reach 400,000.
        for (var warm = 0; warm < 2; warm++)
            for (var k = 0; k < 100; k++)
            {
                long t0 = Stopwatch.GetTimestamp();
                for (var r = 0; r < Rays; r++)
                {
                    // Starts run from x -2 to 1.9 and z -70 to just under 530, shifted by one unit
                    // per batch. The track ends at 525, so a few rays can miss.
                    var p = new Vector3((r % 40) * 0.1f - 2f, 5f, (r * 0.6f + k) % 600f - 70f);
                    if (Physics.Raycast(p, -Vector3.UnitY, out _, 10f)) hits++;
                }
                down[k] = Ms(Stopwatch.GetTimestamp() - t0);
                t0 = Stopwatch.GetTimestamp();
                for (var r = 0; r < Rays; r++)
                {
                    // At height 0.5 these pass over the flat strips, so what they can meet is the
                    // moving shapes. The x and z cycles of 40 and 25 repeat after 200 rays, so a
                    // batch casts each ray five times.
                    var p = new Vector3((r % 40) * 0.1f - 2f, 0.5f, (r % 25) * 20f - 70f);
                    if (Physics.Raycast(p, Vector3.UnitZ, out _, 100f)) hits++;
                }
                skim[k] = Ms(Stopwatch.GetTimestamp() - t0);
            }

        int enters = 0;
        foreach (var c in counters) enters += c.Enters;
        double perFrame = (double)bytes / Frames;
        Console.WriteLine($"engine bench: {Idlers} updating objects, {Capsules} kinematic capsules + {Triggers} triggers moving, 5 strips, 1 swept ball; {scene.Physics.BodyCount} bodies");
        Report("frame total", frame);
        Report("physics step (sync + solver + triggers)", physics);
        Report("  solver (Jitter World.Step)", solver);
        Report("engine without physics step", overhead);
        Report($"{Rays} rays down", down);
        Report($"{Rays} rays along the track (100 u)", skim);
        Console.WriteLine($"allocated: {bytes} B in {allocating} of {Frames} frames = {perFrame:0.#} B/frame; trigger enters {enters}; ray hits {hits}; ball at {ball.Transform.Position}");
        if (secondWindow) Console.WriteLine($"  the next {Frames} frames: {again} B in {allocatingAgain} frames");
        double overheadMedian = Median(overhead);
        // When there was a second window it alone decides, so a single burst of growth in the
        // first doesn't fail the run.
        bool fast = overheadMedian < 0.2, steady = (secondWindow ? again : bytes) == 0;
        Console.WriteLine($"  engine overhead {overheadMedian:F3} ms median: {(fast ? "ok" : "MISSED")} (target < 0.2 ms)");
        Console.WriteLine($"  steady-state allocation: {(steady ? "ok" : "MISSED")} (target 0 B/frame{(secondWindow ? " in the second window" : "")})");
        // Disposed last, because the report still reads the body count and the ball's position.
        scene.Dispose();
        return fast && steady ? 0 : 1;
    }

    /// <summary>
    /// Cycles x through -1.2, 0 and 1.2 and spreads the objects evenly in z from -60: eight
    /// triggers stand 67.5 apart, the last at 412.5 before its offset.
    /// </summary>
    private static Vector3 Lane(int i, int count) => new((i % 3 - 1) * 1.2f, 0.9f, -60f + i * (540f / count));

    private static MeshData Strip(float width, float length, int segments)
    {
        var mb = new MeshBuilder();
        float step = length / segments;
        for (var i = 0; i < segments; i++)
        {
            float z0 = -length / 2 + i * step, z1 = z0 + step;
            // The corners run so that the right-hand rule gives an upward face, matching the
            // normal passed in. For 150 units in 75 segments, each quad is 2 long, from -75 up to
            // 75.
            mb.Quad(new(-width / 2, 0, z0), new(-width / 2, 0, z1), new(width / 2, 0, z1), new(width / 2, 0, z0), Rgba.White, Vector3.UnitY);
        }
        return mb.ToMesh("strip", true);
    }

    /// <summary>
    /// Multiplying by a double first avoids integer division, which would drop fractions of a
    /// millisecond.
    /// </summary>
    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Sorts a copy, so the caller's samples stay in frame order. For an even count it takes the
    /// upper middle value, index 300 of 600; an empty array would throw.
    /// </summary>
    private static double Median(double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    private static void Report(string name, double[] v)
    {
        var s = (double[])v.Clone();
        Array.Sort(s);
        // Nearest rank: 600 samples give index 593 and 100 give index 98.
        double p99 = s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
        Console.WriteLine($"  {name,-42} median {s[s.Length / 2]:0.000} ms  p99 {p99:0.000} ms");
    }
}
