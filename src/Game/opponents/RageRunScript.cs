using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class RageRunScript : Component
{
    public static RageRunScript? Instance;

    static RageRunScript() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    public float feverRewardAug;
    public bool onRage;
}
