using Gridiron.Engine;

namespace Gridiron.Game;

public sealed partial class GCM : IFrameUpdate
{
    protected override void OnFirstFrame() => SetLevel();

    /// <summary>The start-of-level sequence.</summary>
    public void SetLevel()
    {
        GeneralUIScript.Instance?.StartZoneBar();
        CanvasScript.inst?.Set();
        CustomStatic.Instance?.SetSkin();
        defaultLayer = Layers.GetMask("Default");
        LevelScript.inst?.MakePlatforms();
        CamScript.inst?.Set();
        surface?.BuildNavMesh();
        coinBalance = coinBalance;
        sens = 1.3f;
        minSens = Math.Clamp(cl, 0, 8) * 0.05f + 0.8f;
        renderWallLine = false;
        EnvScript.inst?.MakeSurroundings();
    }

    public void BuildNavMesh() => surface?.BuildNavMesh();

    public void OnFrame()
    {
        if (!Playing) return;
        holding = false;
    }
}
