using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class OnBoardScript : Component
{
    public static OnBoardScript? Instance;

    static OnBoardScript() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

}
