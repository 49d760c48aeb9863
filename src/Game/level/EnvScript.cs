using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class EnvScript : Component
{
    public static EnvScript? inst;

    static EnvScript() => Scenes.RegisterStaticReset(() => inst = null);

    protected override void OnCreated() => inst = this;

    public void MakeSurroundings() { }
}
