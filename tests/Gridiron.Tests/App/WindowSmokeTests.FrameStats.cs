/*
 * Plays twelve frames with a FrameCost attached, writes the session's report as JSON into memory
 * and checks the timings and renderer name read back from it. The report is written after the run
 * has ended and before the session is disposed.
 */
using System.Text.Json;
using Gridiron.App;
using Gridiron.App.Window;
using Xunit;

namespace Gridiron.Tests.App;

public sealed partial class WindowSmokeTests
{
    [DisplayFact]
    public void Frame_stats_report_the_draw_times_the_start_up_and_the_renderer()
    {
        var stats = new FrameCost();
        var session = new GameSession(1);
        // Goes through Run because the test needs its own session for the report, which PlayAsync
        // would create out of reach.
        int rc = _window.Run(w => w.Play(session, new WindowSettings(540, 960, 12) { Stats = stats })).GetAwaiter().GetResult();
        Assert.Equal(0, rc);

        var ms = new MemoryStream();
        Report.Write(ms, session, 0, frames: stats);
        var r = JsonDocument.Parse(ms.ToArray()).RootElement;
        // The first drawn frame belongs to the start-up, not to the draw times.
        Assert.Equal(11, r.GetProperty("drawFrames").GetInt32());
        double median = r.GetProperty("drawMsMedian").GetDouble(), p95 = r.GetProperty("drawMsP95").GetDouble(), p99 = r.GetProperty("drawMsP99").GetDouble();
        // Real times vary by machine, so only their sign and order are checked.
        Assert.True(median > 0 && median <= p95 && p95 <= p99, $"median {median}, p95 {p95}, p99 {p99}");
        Assert.True(r.GetProperty("startupMs").GetDouble() > 0);
        Assert.False(string.IsNullOrEmpty(r.GetProperty("renderer").GetString()));
        // The window is the software renderer's here, so the automatic choice leaves multisampling off.
        Assert.Equal(Antialiasing.IsSoftware(r.GetProperty("renderer").GetString()) ? "off" : "msaa", r.GetProperty("antialias").GetString());
        session.Dispose();
    }
}
