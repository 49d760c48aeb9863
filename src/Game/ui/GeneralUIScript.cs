using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class GeneralUIScript : Component
{
    public static GeneralUIScript? Instance;

    static GeneralUIScript() => Scenes.RegisterStaticReset(() => Instance = null);

    protected override void OnCreated() => Instance = this;

    public void StartZoneBar() { }
    public void PlayZone() { }
}
