namespace Gridiron.Game;

/// <summary>The revive prompt's four-second countdown, frame by frame (i = 1 .. Frames).</summary>
public static class ReviveCountdown
{
    public const int Frames = 240;
    /// <summary>From this frame on the restart button is shown even if something hid it.</summary>
    public const int RestartFrame = 120;

    /// <summary>
    /// Whole seconds left, rounded up: 4, 3, 2, then 1 through the last live frame. Each drop
    /// comes with the second's light impact; "0" would mean the prompt is already gone.
    /// </summary>
    public static int Seconds(int i) => Math.Max(1, (Frames - i + 59) / 60);

    public static float Fill(int i) => (float)(Frames - i) / Frames;

    /// <summary>The revive button pulses between 1 and 1.1 with a 72-frame period.</summary>
    public static float Pulse(int i) => 1f + 0.1f * Math.Clamp((MathF.Sin(5f * i * MathF.PI / 180f) + 1f) / 2f, 0f, 1f);

    /// <summary>A light impact marks every passing second.</summary>
    public static bool TickHaptic(int i) => i % 60 == 0;
}
