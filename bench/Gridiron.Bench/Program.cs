// Benchmarks are plain harnesses: `dotnet run -c Release --project bench/Gridiron.Bench -- <name> [options]`.
// Each exits 0 when its targets hold, 1 when one is missed, 2 on an unknown name.
using Gridiron.Bench;

// Looks up the first argument in a table of harnesses and hands control to the one that matches,
// whose return value becomes the process exit code. The table also feeds the usage text, so one
// new entry makes a benchmark both runnable and listed. Entries written as a lambda with a
// discarded parameter ignore their options.
var harnesses = new Harness[]
{
    new("engine", "", "engine frame with 500 updating objects, 60 moving colliders, a track and a swept ball; 1000 ray casts", false, _ => EngineBench.Run()),
    new("level", "[phases]", "building a whole level at levels 1, 10, 30; phases: the bytes of each install at level 10", false, LevelBench.Run),
    new("play", "[level] [seed]", "one frame of play with the ball in flight (default level 10, seed 3)", false, PlayBench.Run),
    new("levels", "[count]", "whole levels played headless by the built-in player (default 20)", false, LevelsBench.Run),
    new("defenders", "[level]", "a level with its defenders chasing (default 30)", false, DefenderBench.Run),
    new("feedback", "", "49 effect systems firing", false, _ => FeedbackBench.Run()),
    new("physics", "[level...]", "our physics step against the package's own World.Step on the same bodies, in play (default levels 1 10 30)", false, PhysicsBench.Run),
    new("alloc", "[levels | run [seed [human]] | chase | events]", "charges every allocating play frame to what allocated (default 10 levels)", false, AllocBench.Run),
    new("render", "[auto | msaa | off]", "400 meshes shaped like a level, our renderer against a bare raylib loop, in the game's window (its anti-aliasing unless told)", true, RenderBench.Run),
    new("scenery", "", "extra draw calls and frame time of each scenery", true, _ => SceneryBench.Run()),
    new("aim", "[frames] [reference...]", "the sideways drag each pass's turn needs on levels 1-10", false, AimBench.Run),
    new("steps", "[first seed] [last seed] [levels] [list]", "loss rate on levels with a 5-7.5 height step between team-mates against matched levels (default seeds 1-12, 500 levels)", false, StepBench.Run),
};

// With no arguments the name is empty, which matches no entry, so the run falls through to the
// usage text.
string name = args.Length > 0 ? args[0] : "";
// The match is exact and case-sensitive. The whole array is passed on, name included, so a harness
// finds its first option at args[1]: "physics 10" arrives as two elements.
foreach (var h in harnesses)
    if (h.Name == name) return h.Run(args);

Console.Error.WriteLine(name.Length == 0 ? "Gridiron.Bench: name a benchmark" : $"Gridiron.Bench: no benchmark named '{name}'");
Console.Error.WriteLine("usage: Gridiron.Bench <name> [options]");
// The widest name and options pair sets the column, so the descriptions line up.
int width = harnesses.Max(h => (h.Name + " " + h.Options).Length);
foreach (var h in harnesses)
    Console.Error.WriteLine($"  {(h.Name + " " + h.Options).PadRight(width)}  {h.What}{(h.NeedsDisplay ? " (needs a display: run under xvfb-run -a)" : "")}");
return 2;

namespace Gridiron.Bench
{
    /// <summary>
    /// NeedsDisplay only adds the hint to the usage text; nothing here checks for a display before
    /// Run.
    /// </summary>
    internal sealed record Harness(string Name, string Options, string What, bool NeedsDisplay, Func<string[], int> Run);
}
