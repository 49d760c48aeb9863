using System.Collections;
using System.Reflection;
using Gridiron.App;
using Gridiron.App.Autoplay;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Bench;

/// <summary>
/// Where play frames allocate: levels played by the built-in player with every per-frame
/// callback and routine wrapped in a probe that counts its bytes, so each allocating frame is
/// charged to the component types (or routines) that allocated. Options: levels (default 10);
/// "run", twenty levels from the tutorial with seed 1; "run SEED [human]", forty runs from
/// level 1 (thirty as a person plays), each allocating frame printed; "chase", the defenders'
/// chase; "events", the rare events of play fired by hand. The process's first level is its warm-up (first runs,
/// lists and caches growing once); the target is the frames after it.
/// Set ALLOCBENCH_TRACE=1 to print each allocating frame.
/// </summary>
public static class AllocBench
{
    private static readonly Dictionary<string, (long bytes, int frames)> Totals = new();
    private static readonly Dictionary<string, long> ThisFrame = new();

    /// <summary>
    /// Names are kept per pair of phases, so a gap seen before needs no new string inside the
    /// measured step.
    /// </summary>
    private static readonly Dictionary<(string, string), string> GapNames = new();
    private static long _mark;
    private static string _phase = "";

    /// <summary>Charges what was allocated since the last probe to the gap after its phase.</summary>
    private static void Gap(string nextPhase)
    {
        // Read first, so that looking up or building the name below is not counted in this gap.
        // Update after update gives "gap within update", but two routines in a row give "gap
        // routine -> routine".
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (now == _mark) return;
        if (!GapNames.TryGetValue((_phase, nextPhase), out var name))
            GapNames[(_phase, nextPhase)] = name = _phase != nextPhase || _phase == "routine" ? $"gap {_phase} -> {nextPhase}" : $"gap within {_phase}";
        Charge(name, now - _mark);
    }

    /// <summary>
    /// Sets the baseline for the next Gap. A probe calls it last, after its own Charge, so the cost
    /// of recording that charge is not billed to the gap that follows.
    /// </summary>
    private static void Mark(string phase)
    {
        _phase = phase;
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }

    private static void Charge(string who, long bytes)
    {
        // A zero charge leaves no entry, which lets the callers read an empty ThisFrame as a frame
        // that allocated nothing.
        if (bytes <= 0) return;
        ThisFrame[who] = ThisFrame.GetValueOrDefault(who) + bytes;
    }

    /// <summary>
    /// Takes the callback's place in the scene's update list. Gap has to run before the byte count
    /// is read, or its bookkeeping would be charged to the component; the name is built once here,
    /// not per frame.
    /// </summary>
    private sealed class FrameProbe(IFrameUpdate inner) : IFrameUpdate
    {
        public readonly IFrameUpdate Inner = inner;
        private readonly string _name = inner.GetType().Name + ".OnFrame";
        public void OnFrame()
        {
            Gap("update");
            long b = GC.GetAllocatedBytesForCurrentThread();
            Inner.OnFrame();
            Charge(_name, GC.GetAllocatedBytesForCurrentThread() - b);
            Mark("update");
        }
    }

    /// <summary>
    /// Follows the same sequence as FrameProbe; when an update was the last thing marked, the first
    /// late callback closes "gap update -&gt; late".
    /// </summary>
    private sealed class LateProbe(ILateFrameUpdate inner) : ILateFrameUpdate
    {
        private readonly string _name = inner.GetType().Name + ".OnLateFrame";
        public void OnLateFrame()
        {
            Gap("late");
            long b = GC.GetAllocatedBytesForCurrentThread();
            inner.OnLateFrame();
            Charge(_name, GC.GetAllocatedBytesForCurrentThread() - b);
            Mark("late");
        }
    }

    private sealed class RoutineProbe(IEnumerator inner) : IEnumerator
    {
        public readonly IEnumerator Inner = inner;
        private readonly string _name = "routine " + inner.GetType().Name;
        /// <summary>
        /// Passed through untouched, so the runner still sees exactly what the routine yielded.
        /// </summary>
        public object? Current => Inner.Current;
        public bool MoveNext()
        {
            Gap("routine");
            long b = GC.GetAllocatedBytesForCurrentThread();
            bool more = Inner.MoveNext();
            Charge(_name, GC.GetAllocatedBytesForCurrentThread() - b);
            Mark("routine");
            return more;
        }
        public void Reset() => Inner.Reset();
    }

    /// <summary>
    /// These fields are found by name. Renaming one in Scene or RoutineRunner still compiles, but
    /// GetField then returns null and the first use of it throws.
    /// </summary>
    private const BindingFlags Private = BindingFlags.NonPublic | BindingFlags.Instance;
    private static readonly FieldInfo Updates = typeof(Scene).GetField("_updates", Private)!;
    private static readonly FieldInfo Lates = typeof(Scene).GetField("_lateUpdates", Private)!;
    private static readonly FieldInfo Entries = typeof(RoutineRunner).GetField("_entries", Private)!;

    /// <summary>Wraps whatever joined the scene since the last frame.</summary>
    private static void Wrap(Scene s)
    {
        var u = (List<IFrameUpdate>)Updates.GetValue(s)!;
        // The type test keeps a second visit from wrapping a probe in another probe, which would
        // add a layer each frame. Replacing by index leaves the callbacks in their order.
        for (var i = 0; i < u.Count; i++) if (u[i] is not FrameProbe) u[i] = new FrameProbe(u[i]);
        var l = (List<ILateFrameUpdate>)Lates.GetValue(s)!;
        for (var i = 0; i < l.Count; i++) if (l[i] is not LateProbe) l[i] = new LateProbe(l[i]);
        var arr = (Array)Entries.GetValue(s.Routines)!;
        var body = arr.GetType().GetElementType()!.GetField("Body")!;
        for (var i = 0; i < arr.Length; i++)
        {
            // GetValue hands back a boxed copy when the entry is a struct, so the changed entry
            // has to be stored again below. Slots without a body fail the type test and are left
            // alone.
            object e = arr.GetValue(i)!;
            if (body.GetValue(e) is IEnumerator b && b is not RoutineProbe)
            {
                body.SetValue(e, new RoutineProbe(b));
                arr.SetValue(e, i);
            }
        }
    }

    /// <summary>
    /// The physics step runs between the frame's start and the first update, together with the
    /// first-frame callbacks: charge its parts on their own so the rest of that gap is the callbacks'.
    /// </summary>
    private static void SplitPhysics(PhysicsWorld physics)
    {
        string? gap = null;
        // Matched by prefix because the key ends with whichever probe ran first. The loop stops
        // before ThisFrame is changed.
        foreach (var key in ThisFrame.Keys)
            if (key.StartsWith("gap before-frame end", StringComparison.Ordinal)) { gap = key; break; }
        if (gap == null) return;
        long left = ThisFrame[gap];
        foreach (var (who, bytes) in new[]
                 {
                     ("physics: bodies built for enabled colliders", physics.LastBuildBytes),
                     ("physics: solver step (Jitter2)", physics.LastSolverBytes),
                     ("physics: contact and trigger callbacks", physics.LastCallbackBytes),
                 })
        {
            // Capped so the parts never exceed the gap. With a gap of 500 and parts of 100, 300
            // and 200, the charges are 100, 300 and 100, and nothing is left for the callbacks.
            long b = Math.Min(bytes, left);
            if (b <= 0) continue;
            Charge(who, b);
            left -= b;
        }
        // The gap's bytes now sit under the new names, so keeping it would count them twice.
        ThisFrame.Remove(gap);
        if (left > 0) Charge("first-frame callbacks and the rest of the physics step", left);
    }

    /// <summary>
    /// The defenders' chase of a loose ball (as the defender benchmark sets it up), probed; the
    /// first seed's load is the process's warm-up and the exit status follows the loads after it.
    /// </summary>
    private static int Chase()
    {
        Prefs.Store = new MemoryPrefsStore();
        GameScenes.Register();
        int frames = 0, allocating = 0, afterFirst = 0;
        long total = 0;
        for (var seed = 1; seed <= 5; seed++)
        {
            var gm = ChaseField.Load(seed, 30);
            for (var i = 0; i < 1020; i++)
            {
                Wrap(Scene.Current!);
                ThisFrame.Clear();
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                Mark("step start");
                EngineLoop.Step();
                Gap("step end");
                long used = GC.GetAllocatedBytesForCurrentThread() - b0;
                if (i < 120) continue;
                frames++;
                if (ThisFrame.Count == 0) continue;
                allocating++;
                if (seed > 1) afterFirst++;
                total += used;
                foreach (var kv in ThisFrame)
                {
                    var t = Totals.GetValueOrDefault(kv.Key);
                    Totals[kv.Key] = (t.bytes + kv.Value, t.frames + 1);
                }
            }
        }
        Scenes.Unload();
        Console.WriteLine($"chase: {frames} frames, {allocating} allocating, {(frames > 0 ? (double)total / frames : 0):F1} B per frame");
        foreach (var kv in Totals.OrderByDescending(kv => kv.Value.bytes))
            Console.WriteLine($"  {kv.Value.bytes,8} B in {kv.Value.frames,5} frames  {kv.Key}");
        Console.WriteLine($"  after the first load: {afterFirst} allocating; no chase frame allocates after it: {(afterFirst == 0 ? "ok" : "MISSED")}");
        return afterFirst == 0 ? 0 : 1;
    }

    /// <summary>
    /// The rare events of play fired by hand, twice in a level and in three levels one after the
    /// other: what each costs the first time in the process, and every time after. The first load
    /// is the process's warm-up, as in the other modes: the exit status follows the loads after it.
    /// </summary>
    private static int Events()
    {
        Prefs.Store = new MemoryPrefsStore();
        Audio.Output = new SilentAudioOutput();
        GameScenes.Register();
        int allocating = 0, load = 0;
        void Measure(string what, Action act, int framesAfter)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            act();
            long now = GC.GetAllocatedBytesForCurrentThread() - b;
            long after = 0;
            for (var i = 0; i < framesAfter; i++)
            {
                long f = GC.GetAllocatedBytesForCurrentThread();
                EngineLoop.Step();
                after += GC.GetAllocatedBytesForCurrentThread() - f;
            }
            if (now + after > 0 && load > 0) allocating++;
            Console.WriteLine($"  {what,-28} {now,8} B, then {after,6} B in {framesAfter} frames");
        }
        for (; load < 3; load++)
        {
            EngineLoop.Reset(40 + load);
            GCM.cl = 30;
            Scenes.LoadNow(GameScenes.Main);
            for (var i = 0; i < 120; i++) EngineLoop.Step();
            CanvasScript.inst?.StartGame();
            GCM.Playing = true;
            for (var i = 0; i < 5; i++) EngineLoop.Step();
            Console.WriteLine($"level 30, load {load + 1}:");
            var s = Scene.Current!;
            var rage = RageRunScript.Instance!;
            var fences = new List<SmallObsScript>();
            s.FindAll(fences);
            var walls = new List<Collider>();
            s.FindAll(walls);
            walls.RemoveAll(c => !c.Owner.CompareTag(GameTags.Obs) || c.Owner.IsDestroyed);
            var ballCol = BallScript.Instance!.Owner.GetComponent<Collider>()!;
            Measure("no event", () => { }, 3);
            // Two pieces smashed by hand before the fever, whose growing costs its frames on its own.
            for (var k = 2; k < 4 && k < fences.Count; k++)
                Measure($"fence smash {k - 1}, no fever", () => { rage.onRage = true; fences[k].OnTriggerEnter(ballCol); rage.onRage = false; }, 3);
            Measure("fever start", rage.Initiate, 3);
            Measure("the holder growing on", () => { }, 3);
            if (GCM.inst?.players.Count > 1 && GCM.inst.players[1].Owner.GetComponent<PlayerScript>()?.runScript is { } g)
                Measure("a second giant", g.Initiate, 3);
            for (var k = 0; k < 2 && k < fences.Count; k++) Measure($"fence smash {k + 1}", () => fences[k].OnTriggerEnter(ballCol), 3);
            for (var k = 0; k < 2 && k < walls.Count; k++) Measure($"wall knocked {k + 1}", () => rage.HitBigObs(walls[k]), 3);
        }
        Scenes.Unload();
        Console.WriteLine($"no event allocates after the first load: {(allocating == 0 ? "ok" : "MISSED")}");
        return allocating == 0 ? 0 : 1;
    }

    public static int Run(string[] args)
    {
        if (args.Length > 1 && args[1] == "chase") return Chase();
        if (args.Length > 1 && args[1] == "events") return Events();
        var store = Prefs.Store;
        Prefs.Store = new MemoryPrefsStore();
        Audio.Output = new SilentAudioOutput();
        var play = new Plays(Environment.GetEnvironmentVariable("ALLOCBENCH_TRACE") == "1");
        // Listening for the whole run: taking a handler off a frame's event that has others allocates.
        Action before = () => { Gap("before-frame end"); Mark("before-frame end"); };
        Action after = () => { Gap("after-frame"); Mark("after-frame"); };
        EngineLoop.BeforeFrame += before;
        EngineLoop.AfterFrame += after;
        if (args.Length > 2 && args[1] == "run" && int.TryParse(args[2], out var seed))
        {
            play = new Plays(true);
            SeedRun(play, seed, args.Length > 3 && args[3] == "human");
        }
        else if (args.Length > 1 && args[1] == "run") LongRun(play);
        else
        {
            int levels = args.Length > 1 && int.TryParse(args[1], out var n) && n > 0 ? n : 10;
            foreach (var level in new[] { 1, 10, 30 })
            {
                GCM.cl = level;
                using var session = new GameSession(7);
                var player = new AutoPlayer();
                play.Begin();
                for (var f = 0; f < 900 * levels / 3; f++) play.Frame(player.Next());
            }
        }
        Scenes.Unload();
        EngineLoop.BeforeFrame -= before;
        EngineLoop.AfterFrame -= after;
        Prefs.Store = store;
        return play.Report();
    }

    /// <summary>
    /// From the tutorial until twenty levels are won, a lost run played again as the built-in
    /// player does: a long run meets lists first outgrown many levels in.
    /// </summary>
    private static void LongRun(Plays play)
    {
        const int seed = 1, levels = 20;
        GCM.cl = 0;
        using var session = new GameSession(seed);
        // The harness's restart of a stuck level; it counts every run, lost ones too.
        var driver = new PlayDriver(seed, new AutoPlayer(), null, null, null);
        play.Begin();
        for (var f = 0; GCM.cl < levels && f < 2 * levels * PlayDriver.LevelFrameLimit; f++)
        {
            driver.Observe();
            play.Frame(driver.Next(default));
        }
        driver.Finish();
        Console.WriteLine($"levels 0-{GCM.cl - 1} won in {driver.Log.Played} runs, {GameTime.Frame} frames");
    }

    /// <summary>
    /// Forty runs of one seed from level 1, lost ones counted, as the built-in player plays, or
    /// thirty as a person does: the lists one seed first outgrows late in a long run.
    /// </summary>
    private static void SeedRun(Plays play, int seed, bool human)
    {
        int runs = human ? 30 : 40;
        GCM.cl = 1;
        using var session = new GameSession(seed);
        var driver = new PlayDriver(seed, human ? new HumanPlayer(seed) : new AutoPlayer(), null, null, runs);
        play.Begin();
        for (var f = 0; !driver.Done && f < runs * PlayDriver.LevelFrameLimit; f++)
        {
            driver.Observe();
            play.Frame(driver.Next(default));
        }
        driver.Finish();
        Console.WriteLine($"seed {seed}{(human ? " as a person plays" : "")}: {driver.Log.Played} runs from level 1, up to level {GCM.cl}, {GameTime.Frame} frames");
    }

    /// <summary>Probed frames of play, tallied apart for the process's first level and the rest.</summary>
    private sealed class Plays(bool trace)
    {
        private readonly Tally _first = new(), _steady = new(), _all = new();
        private int _firstLevelLoad = -1, _loads, _sinceLoad;

        /// <summary>A game session has just loaded its first scene.</summary>
        public void Begin()
        {
            _loads = Scenes.LoadCount;
            _sinceLoad = 0;
            if (_firstLevelLoad < 0) _firstLevelLoad = _loads;
        }

        public void Frame(FingerSample finger)
        {
            if (Scenes.LoadCount != _loads) { _loads = Scenes.LoadCount; _sinceLoad = 0; }
            _sinceLoad++;
            if (Scene.Current is { } sc) Wrap(sc);
            bool play = GCM.Playing && _sinceLoad > GameSession.WarmupFrames;
            ThisFrame.Clear();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            Mark("step start");
            EngineLoop.Step(finger);
            long used = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (!play || Scenes.LoadCount != _loads) return;
            var tally = _loads == _firstLevelLoad ? _first : _steady;
            _all.Frames++;
            tally.Frames++;
            Gap("step end");
            if (Scene.Current is { } ran) SplitPhysics(ran.Physics);
            long charged = 0;
            foreach (var kv in ThisFrame) charged += kv.Value;
            if (used - charged > 0) ThisFrame["(uncharged)"] = used - charged;
            if (ThisFrame.Count == 0) return;
            _all.Allocating++;
            tally.Allocating++;
            _all.Bytes += Math.Max(used, charged);
            tally.Bytes += Math.Max(used, charged);
            foreach (var kv in ThisFrame)
            {
                var t = Totals.GetValueOrDefault(kv.Key);
                Totals[kv.Key] = (t.bytes + kv.Value, t.frames + 1);
            }
            if (trace) Console.WriteLine($"level {GCM.cl} frame {GameTime.Frame}: " + string.Join(", ", ThisFrame.Select(kv => $"{kv.Key} {kv.Value} B")));
        }

        /// <summary>Prints the tallies; 0 when frames after the first level were played and none allocated.</summary>
        public int Report()
        {
            Console.WriteLine($"{_all.Frames} play frames, {_all.Allocating} allocating, {(_all.Frames > 0 ? (double)_all.Bytes / _all.Frames : 0):F1} B per frame");
            foreach (var kv in Totals.OrderByDescending(kv => kv.Value.bytes))
                Console.WriteLine($"  {kv.Value.bytes,8} B in {kv.Value.frames,5} frames  {kv.Key}");
            Console.WriteLine($"  the process's first level: {_first}");
            Console.WriteLine($"  after it: {_steady}");
            // A game that never got to play allocates nothing either.
            bool ok = _steady.Frames > 0 && _steady.Allocating == 0;
            Console.WriteLine($"no play frame allocates after the first level: {(ok ? "ok" : "MISSED")}");
            return ok ? 0 : 1;
        }
    }

    private sealed class Tally
    {
        public int Frames, Allocating;
        public long Bytes;
        public override string ToString() => $"{Allocating} of {Frames} play frames allocating, {Bytes} B";
    }
}
