/*
 * Runs the launcher headless several times in one process and compares the JSON reports as text,
 * to prove that a seed fixes the whole game. Untimed drops the figures that vary with the machine
 * before the comparison.
 */
using System.Text.Json;
using Gridiron.App;
using Gridiron.Engine;
using Xunit;

namespace Gridiron.Tests.App;

[Trait("Category", "Play")]
public sealed class DeterminismTests : IDisposable
{
    public void Dispose() => Scenes.Unload();

    /// <summary>The report without the figures that depend on the machine's speed.</summary>
    private static string Untimed(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Launcher.Run(args, stdout, stderr);
        Assert.True(code == 0, stderr.ToString());
        var root = JsonDocument.Parse(stdout.ToString()).RootElement;
        // Whatever is not named below is compared, so a new report figure that depends on speed or
        // memory has to join the list.
        var keep = new Dictionary<string, JsonElement>();
        foreach (var p in root.EnumerateObject())
            if (p.Name is not ("levelsPerMinute" or "simMsPerFrameMedian" or "simMsPerFrameP99" or "allocatedBytesPerFrame" or "playFramesAllocating"
                or "playBytesPerFrame" or "playCollections" or "collections" or "peakWorkingSetMB"))
                keep[p.Name] = p.Value.Clone();
        return JsonSerializer.Serialize(keep);
    }

    [Fact]
    public void Two_autoplayed_runs_with_one_seed_report_the_same_game()
    {
        // The seed's value sits at index 7 and is overwritten below, so an argument added before
        // it shifts that index.
        string[] args = { "--headless", "--autoplay", "--levels", "2", "--level", "1", "--seed", "11", "--frames", "2400", "--report", "-" };
        string a = Untimed(args);
        string b = Untimed(args);
        Assert.Equal(a, b);
        // Makes sure the equal texts hold real play figures.
        Assert.Contains("\"passes\"", a);

        // A different seed builds a different game.
        args[7] = "12";
        Assert.NotEqual(a, Untimed(args));
    }
}
