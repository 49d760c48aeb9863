using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class CamScript : Component
{
    public static CamScript? inst;

    static CamScript() => Scenes.RegisterStaticReset(() => inst = null);

    protected override void OnCreated() => inst = this;

    public void Set() { }
}
