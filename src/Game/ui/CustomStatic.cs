using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class CustomStatic : Component
{
    public static CustomStatic? Instance;

    static CustomStatic() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    public void SetSkin() { }
}
