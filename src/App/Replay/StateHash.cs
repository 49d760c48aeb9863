using System.Globalization;
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Replay;

/// <summary>
/// A fingerprint of where a game stands: every team-mate, defender and the ball to the last bit,
/// the coins earned and held, and the frame. Two runs that agree on it ended in the same state.
/// </summary>
public static class StateHash
{
    public static ulong Compute()
    {
        ulong h = 14695981039346656037UL;
        if (GCM.inst is { } gm)
        {
            Mix(ref h, gm.players.Count);
            foreach (var p in gm.players) Mix(ref h, p.Position);
            Mix(ref h, gm.enemies.Count);
            foreach (var e in gm.enemies) Mix(ref h, e.Transform.Position);
            Mix(ref h, gm.earned);
        }
        if (BallScript.Instance is { } ball) Mix(ref h, ball.Transform.Position);
        Mix(ref h, GCM.coinBalance);
        Mix(ref h, GameTime.Frame);
        return h;
    }

    public static string Text(ulong hash) => hash.ToString("x16", CultureInfo.InvariantCulture);

    private static void Mix(ref ulong h, Vector3 v)
    {
        Mix(ref h, BitConverter.SingleToInt32Bits(v.X));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Y));
        Mix(ref h, BitConverter.SingleToInt32Bits(v.Z));
    }

    private static void Mix(ref ulong h, int v)
    {
        for (var i = 0; i < 4; i++)
        {
            h ^= (byte)(v >> (8 * i));
            h *= 1099511628211UL;
        }
    }
}
