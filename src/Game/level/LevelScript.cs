using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class LevelScript : Component
{
    public static LevelScript? inst;

    static LevelScript() => Scenes.RegisterStaticReset(() => inst = null);

    protected override void OnCreated() => inst = this;

    public void MakePlatforms() { }
}
