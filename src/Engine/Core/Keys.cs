namespace Gridiron.Engine;

/// <summary>Keyboard shortcuts the host forwards to the game, true for the one game frame after the key went down.</summary>
public static class Keys
{
    /// <summary>The desktop's stand-in for the fever trigger ("g").</summary>
    public static bool FeverShortcutPressed { get; set; }
}
