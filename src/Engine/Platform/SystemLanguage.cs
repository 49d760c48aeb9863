namespace Gridiron.Engine;

/// <summary>The language of the player's system, as far as the game tells languages apart.</summary>
public enum SystemLanguage
{
    English,
    ChineseSimplified,
    Japanese,
    ChineseTraditional,
    /// <summary>Chinese with no script or region that says which.</summary>
    Chinese,
    /// <summary>Any language the game has no texts for.</summary>
    Other,
}
