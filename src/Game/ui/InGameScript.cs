using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class InGameScript : Component
{
    public static InGameScript? Instance;

    static InGameScript() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    public void PromptRevive() { }
}
