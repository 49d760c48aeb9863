/*
 * Turns a finished session into an indented JSON object and puts it on disk. Write does the
 * formatting into a given stream; ToBytes runs it against memory, and Save stores such finished
 * bytes, so the text is complete before the file is touched. Session figures are written in every
 * report, while the played run, the monkey watch and the draw timings add their keys only when
 * they are passed in.
 */
using System.Diagnostics;
using System.Text.Json;
using Gridiron.App.Autoplay;
using Gridiron.App.Monkey;
using Gridiron.App.Window;

namespace Gridiron.App;

/// <summary>The JSON summary written at exit.</summary>
public static class Report
{
    /// <summary>What a played run adds to the summary: its levels, pace and final state.</summary>
    public sealed record Play(IReadOnlyList<LevelEntry> Levels, TimeSpan Elapsed, string? StateHash);

    /// <summary>
    /// A null play, monkey or frames leaves its keys out altogether, so a reader must test for
    /// them. The stream stays open for the caller, since disposing the JSON writer does not close
    /// it.
    /// </summary>
    internal static void Write(Stream stream, GameSession session, int level, Play? play = null, StuckWatch? monkey = null, FrameCost? frames = null)
    {
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("seed", session.Seed);
        w.WriteNumber("level", level);
        w.WriteNumber("frames", session.SimMsPerFrame.Count);
        if (play != null)
        {
            double minutes = play.Elapsed.TotalMinutes;
            // Every outcome except "unfinished" counts towards the pace.
            int finished = play.Levels.Count(e => e.Outcome != "unfinished");
            // Without elapsed time the division would give infinity or NaN, which the JSON writer
            // refuses with an exception, so 0 is written. Four finished levels in three minutes
            // give 1.3.
            w.WriteNumber("levelsPerMinute", minutes > 0 ? Math.Round(finished / minutes, 1) : 0);
            // Sums are taken before dividing, so each pass weighs the same: levels with 1 of 1 and
            // 1 of 3 shown give 2 of 4, 0.5, not the mean of their shares.
            WriteShare(w, play.Levels.Sum(e => e.ReceiverShown), play.Levels.Sum(e => e.Received));
            w.WriteNumber("railLevels", play.Levels.Count(e => e.Rails > 0));
            w.WriteNumber("railFrames", play.Levels.Sum(e => e.RailFrames));
            w.WriteNumber("railCoins", play.Levels.Sum(e => e.RailCoins));
        }
        w.WriteNumber("simMsPerFrameMedian", Math.Round(session.MedianSimMs(), 4));
        w.WriteNumber("simMsPerFrameP99", Math.Round(session.PercentileSimMs(0.99), 4));
        w.WriteNumber("allocatedBytesPerFrame", Math.Round(session.AllocatedBytesPerFrame, 1));
        w.WriteNumber("playFrames", session.PlayFrames);
        w.WriteNumber("playFramesAllocating", session.PlayFramesAllocating);
        // The cast keeps the fraction that integer division would drop; a session without play
        // frames gets 0 instead of a division by zero.
        w.WriteNumber("playBytesPerFrame", session.PlayFrames > 0 ? Math.Round((double)session.PlayBytes / session.PlayFrames, 1) : 0);
        w.WriteStartArray("playCollections");
        foreach (var n in session.PlayCollections) w.WriteNumberValue(n);
        w.WriteEndArray();
        w.WriteStartArray("collections");
        // These counts cover the whole process up to this moment, one entry for each generation
        // from 0 to 2, whereas playCollections comes from the session.
        for (int gen = 0; gen <= 2; gen++) w.WriteNumberValue(GC.CollectionCount(gen));
        w.WriteEndArray();
        w.WriteNumber("peakWorkingSetMB", Math.Round(Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0), 1));
        w.WriteNumber("warmupFrames", GameSession.WarmupFrames);
        w.WriteNumber("objects", session.ObjectCount);
        w.WriteNumber("exceptionCount", session.ExceptionCount);
        w.WriteStartArray("exceptions");
        foreach (var e in session.Exceptions) w.WriteStringValue(e);
        w.WriteEndArray();
        if (play != null)
        {
            // A missing hash drops the key, unlike startupMs below, which is written as an
            // explicit null.
            if (play.StateHash != null) w.WriteString("stateHash", play.StateHash);
            w.WriteStartArray("levels");
            foreach (var e in play.Levels) WriteLevel(w, e);
            w.WriteEndArray();
        }
        if (monkey != null)
        {
            w.WriteStartArray("monkeyStuck");
            foreach (var s in monkey.Stuck) w.WriteStringValue(s);
            w.WriteEndArray();
            w.WriteNumber("levelsStarted", monkey.LevelsStarted);
            w.WriteStartArray("screensSeen");
            foreach (var s in monkey.ScreensSeen) w.WriteStringValue(s);
            w.WriteEndArray();
        }
        if (frames != null)
        {
            w.WriteNumber("drawFrames", frames.Count);
            w.WriteNumber("drawMsMedian", Math.Round(frames.Percentile(0.5), 3));
            w.WriteNumber("drawMsP95", Math.Round(frames.Percentile(0.95), 3));
            w.WriteNumber("drawMsP99", Math.Round(frames.Percentile(0.99), 3));
            if (frames.StartupMs is { } startup) w.WriteNumber("startupMs", Math.Round(startup));
            else w.WriteNull("startupMs");
            w.WriteString("renderer", frames.Renderer);
            w.WriteString("antialias", frames.Msaa ? "msaa" : "off");
        }
        w.WriteEndObject();
        // The writer buffers its output, so it must be flushed before the newline goes straight to
        // the stream; otherwise the newline would land ahead of buffered JSON.
        w.Flush();
        stream.WriteByte((byte)'\n');
    }

    /// <summary>
    /// Writes one element of the "levels" array. The losses and hiddenReceivers arrays are left out
    /// when empty, so a reader must take a missing key as none.
    /// </summary>
    private static void WriteLevel(Utf8JsonWriter w, LevelEntry e)
    {
        w.WriteStartObject();
        w.WriteNumber("level", e.Level);
        w.WriteNumber("seed", e.Seed);
        w.WriteString("outcome", e.Outcome);
        w.WriteNumber("frames", e.Frames);
        w.WriteNumber("passes", e.Passes);
        w.WriteNumber("catches", e.Catches);
        w.WriteNumber("dives", e.Dives);
        w.WriteNumber("revives", e.Revives);
        w.WriteNumber("earned", e.Earned);
        w.WriteNumber("coinsAwarded", e.CoinsAwarded);
        w.WriteNumber("bonusMult", Math.Round(e.BonusMult, 3));
        w.WriteNumber("players", e.Players);
        w.WriteNumber("enemies", e.Enemies);
        WriteShare(w, e.ReceiverShown, e.Received);
        if (e.Losses.Count > 0)
        {
            w.WriteStartArray("losses");
            foreach (var l in e.Losses) w.WriteStringValue(l);
            w.WriteEndArray();
        }
        w.WriteNumber("rails", e.Rails);
        w.WriteNumber("railFrames", e.RailFrames);
        w.WriteNumber("railCoins", e.RailCoins);
        if (e.HiddenReceivers.Count > 0)
        {
            w.WriteStartArray("hiddenReceivers");
            foreach (var h in e.HiddenReceivers) w.WriteStringValue(h);
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    // Of the passes that reached a receiver, the share whose receiver the screen showed at the release.
    private static void WriteShare(Utf8JsonWriter w, int shown, int received)
    {
        // The raw count goes out with the share, so a reader can tell how much the share rests on.
        // With nothing received there is no share, and null keeps that apart from a real 0; 7
        // shown of 9 gives 0.778.
        w.WriteNumber("received", received);
        if (received > 0) w.WriteNumber("receiverVisibleShare", Math.Round((double)shown / received, 3));
        else w.WriteNull("receiverVisibleShare");
    }

    /// <summary>
    /// Takes the same optional parts as Write and returns only the bytes written, ready for Save.
    /// </summary>
    internal static byte[] ToBytes(GameSession session, int level, Play? play = null, StuckWatch? monkey = null, FrameCost? frames = null)
    {
        using var ms = new MemoryStream();
        Write(ms, session, level, play, monkey, frames);
        return ms.ToArray();
    }

    /// <summary>Writes the finished summary to a file; throws IOException (or UnauthorizedAccessException) when it cannot.</summary>
    public static void Save(string path, byte[] report)
    {
        // A bare file name has an empty directory part, which CreateDirectory rejects; the full
        // path gives it the current directory. An existing file is overwritten.
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, report);
    }
}
