using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class CoinAnimScript : Component
{
    public static CoinAnimScript? inst;

    static CoinAnimScript() => Scenes.RegisterStaticReset(() => inst = null);

    protected override void OnCreated() => inst = this;

    public void Done() { }
}
