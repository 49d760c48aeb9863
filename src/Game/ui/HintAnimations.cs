using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Hints that keep moving with no input and no end: each steps a whole-degree counter every frame
/// into a sine, so its period is 360 / step frames. Whoever owns the object shows and hides it.
/// </summary>
internal static class HintWave
{
    // The counters grow without bound; taking the angle modulo a turn keeps the sine exact.
    public static float Sin(int degrees) => MathF.Sin(degrees % 360 * MathX.Deg2Rad);
    public static float Cos(int degrees) => MathF.Cos(degrees % 360 * MathX.Deg2Rad);
    /// <summary>0 at the trough, 1 at the crest.</summary>
    public static float Wave01(int degrees) => (Sin(degrees) + 1f) / 2f;
}

/// <summary>Bobs its object up and down about its height: a 72-frame bob with the defaults.</summary>
public sealed class ArrowScript : Component, IFrameUpdate
{
    public int angleSpeed = 5;
    public int angleCounter;
    public float margin = 0.3f;
    public float yPos;
    private UIRect? rect;

    protected override void OnFirstFrame()
    {
        // On the UI the layout's anchored position is the local position; the transform's is unused there.
        rect = GetComponent<UIRect>();
        yPos = rect?.AnchoredPosition.Y ?? Transform.LocalPosition.Y;
    }

    public void OnFrame()
    {
        float y = yPos + margin * HintWave.Sin(angleCounter);
        if (rect != null) rect.AnchoredPosition = rect.AnchoredPosition with { Y = y };
        else Transform.LocalPosition = Transform.LocalPosition with { Y = y };
        angleCounter += angleSpeed;
    }
}

/// <summary>Blinks a text from clear to opaque and back: a 72-frame blink with the defaults.</summary>
public sealed class TextReminderScript : Component, IFrameUpdate
{
    public int angleSpeed = 5;
    public int angleCounter;
    public UIText? myText;
    public Rgba varCol;

    protected override void OnFirstFrame()
    {
        myText = GetComponent<UIText>();
        if (myText != null) varCol = myText.Color;
    }

    public void OnFrame()
    {
        if (myText != null) myText.Color = varCol.WithAlpha(HintWave.Wave01(angleCounter));
        angleCounter += angleSpeed;
    }
}

/// <summary>Slides a finger between two anchored x positions (canvas units) and back every 120 frames.</summary>
public sealed class XDragInstruct : Component, IFrameUpdate
{
    public const int Step = 3;
    public float left, right;
    public int counter;
    public UIRect? rt;

    protected override void OnFirstFrame() => rt = GetComponent<UIRect>();

    public void OnFrame()
    {
        if (rt != null)
        {
            float t = Math.Clamp(HintWave.Wave01(counter), 0f, 1f);
            rt.AnchoredPosition = rt.AnchoredPosition with { X = left + (right - left) * t };
        }
        counter += Step;
    }
}

/// <summary>
/// Draws a figure eight with a finger about where it was put: x on the cosine, y at twice the
/// rate on the sine, once every 72 frames with the defaults. Lengths are canvas units, the
/// reference screen's pixels, so the figure keeps its shape on any window.
/// </summary>
public sealed class FingerPath : Component, IFrameUpdate
{
    public UIRect? rt;
    public float xLength, yLength;
    public int angleSpeed = 5;
    public int angleCos, angleSin;
    public Vector2 startPos;

    protected override void OnFirstFrame()
    {
        rt = GetComponent<UIRect>();
        if (rt != null) startPos = rt.CanvasPosition;
    }

    public void OnFrame()
    {
        if (rt != null)
            rt.CanvasPosition = new Vector2(startPos.X + xLength * HintWave.Cos(angleCos), startPos.Y + yLength * HintWave.Sin(angleSin));
        angleCos += angleSpeed;
        angleSin += 2 * angleSpeed;
    }
}

/// <summary>A pulse between ab[0] and ab[1]: of the uniform scale (type 0) or of the image's alpha (any other type).</summary>
public sealed class ShifterScript : Component, IFrameUpdate
{
    public float[] ab = { 1f, 1f };
    public int type;
    public int angleSpeed;
    public int angle;
    public UIImage? image;
    public Rgba varCol;

    /// <summary>Takes the image and its colour for an alpha pulse; call before the first frame when type is 1.</summary>
    public void Set()
    {
        if (type != 1) return;
        image = GetComponent<UIImage>();
        if (image != null) varCol = image.Color;
    }

    public void OnFrame()
    {
        float v = ab[0] + (ab[1] - ab[0]) * Math.Clamp(HintWave.Wave01(angle), 0f, 1f);
        if (type == 0) Transform.LocalScale = new Vector3(v, v, v);
        else if (image != null) image.Color = varCol.WithAlpha(v);
        angle += angleSpeed;
    }
}

/// <summary>Marks the tap-to-play hint; it has no behaviour of its own.</summary>
public sealed class TapTapScript : Component
{
}
