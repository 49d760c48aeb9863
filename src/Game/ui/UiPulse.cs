using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A gentle breathing scale, to draw the eye to a call to action.</summary>
public sealed class UiPulse : Component, IFrameUpdate
{
    public float amount = 0.06f;
    public int periodFrames = 70;
    private int _frame;

    public void OnFrame()
    {
        _frame++;
        float k = 1f + amount * 0.5f * (1f + MathF.Sin(_frame * MathF.Tau / periodFrames));
        Transform.LocalScale = new Vector3(k, k, 1f);
    }
}
