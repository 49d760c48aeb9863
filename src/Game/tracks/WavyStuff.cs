using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class WavyStuff : Component
{
    public static WavyStuff? Instance;

    static WavyStuff() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    public Curve flipCurve = Tuning.FlipCurve;
    public int framesSinceLastFlip;
    public float currentY;

}
