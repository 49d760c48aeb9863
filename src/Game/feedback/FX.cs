using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class FX : Component
{
    public static FX? inst;

    static FX() => Scenes.RegisterStaticReset(() => inst = null);

    protected override void OnCreated() => inst = this;

    public void PlayHit(Vector3 pos) { }
    public void PlayMainHit(Vector3 pos) { }
    public void PlayReviveFX(Vector3 pos) { }
    public void PlayWallBounceFX(Vector3 pos, Transform wall) { }
    public void PlayCamConfetti() { }
    public void PlayRun(bool on) { }
    public void PlayWhoosh() { }
    public void PlayCatch() { }
    public void PlayOthers(int indx, float volume) { }
}
