using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Switches its effect object off frameCount frames after it was switched on, so switching it on
/// again replays the effect. Counts frames instead of running a routine: nothing is allocated.
/// </summary>
public sealed class ParticleDisabler : Component, IFrameUpdate
{
    public int frameCount;
    private int _enabledFrame;

    protected override void OnEnabled()
    {
        _enabledFrame = GameTime.Frame;
        if (frameCount <= 0) Owner.SetActive(false);
    }

    public void OnFrame()
    {
        if (GameTime.Frame - _enabledFrame >= frameCount) Owner.SetActive(false);
    }
}
