namespace Gridiron.Engine;

// Bytes keep an image at 80 bytes: a level builds over a hundred.
public enum ImageShape : byte { Rect, Rounded, Circle, Ring, Texture }

/// <summary>How a fill amount below 1 cuts the image.</summary>
public enum FillMethod : byte { None, Horizontal, Radial360 }

/// <summary>Where a horizontal fill starts.</summary>
public enum FillOrigin : byte { Left, Right }

/// <summary>A coloured shape or a generated texture filling its <see cref="UIRect"/>.</summary>
public sealed class UIImage : Component
{
    private float _fillAmount = 1f;

    public Rgba Color { get; set; } = Rgba.White;
    public float Alpha { get => Color.A; set => Color = Color.WithAlpha(value); }
    public ImageShape Shape { get; set; } = ImageShape.Rect;
    /// <summary>Canvas units; clamped to half the shorter side when drawn.</summary>
    public float CornerRadius { get; set; } = 24f;
    /// <summary>Width of the band of a <see cref="ImageShape.Ring"/>, canvas units.</summary>
    public float RingThickness { get; set; } = 24f;
    /// <summary>Id from <see cref="UiTextures"/>, drawn when the shape is <see cref="ImageShape.Texture"/>.</summary>
    public int TextureId { get; set; } = -1;

    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;
    /// <summary>Radial fills run clockwise from 12 o'clock; false runs them anticlockwise.</summary>
    public bool FillClockwise { get; set; } = true;
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Height of a darker band under the shape (canvas units, 0 for none): the raised-button look.</summary>
    public float LowerEdge { get; set; }
    /// <summary>Brightness of the lower band relative to <see cref="Color"/>.</summary>
    public float LowerEdgeShade { get; set; } = 0.7f;

    /// <summary>Takes presses, so a tap on it is not a play tap (a button is a target without this).</summary>
    public bool RaycastTarget { get; set; }

    /// <summary>Fraction of the width drawn by a horizontal fill, or of the turn by a radial fill.</summary>
    public float VisibleFraction => FillMethod == FillMethod.None ? 1f : _fillAmount;
}
