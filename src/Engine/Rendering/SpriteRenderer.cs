using System.Numerics;

namespace Gridiron.Engine;

public enum SpriteShape { Quad, Disc, Ring, Cone }

/// <summary>
/// A flat coloured shape drawn without lighting: lying in its object's x-z plane (the aim cone
/// on the turf) or turned to face the camera. Size is width (x) by length (z), in world units.
/// </summary>
public sealed class SpriteRenderer : Component
{
    public SpriteShape Shape { get; set; } = SpriteShape.Quad;
    public Vector2 Size { get; set; } = Vector2.One;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Colour at the far end of a cone or the rim of a disc; null means the same colour.</summary>
    public Rgba? EndColor { get; set; }
    public bool FaceCamera { get; set; }
    /// <summary>Drawn over the scene, ignoring what is in front (markers that must stay readable).</summary>
    public bool AlwaysOnTop { get; set; }
}
