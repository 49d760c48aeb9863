using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class PlusPointScript : Component
{
    public static PlusPointScript? Instance;

    static PlusPointScript() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    public void PlayRiseString(Vector3 pos, string st, float riseHeight) { }
}
