using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class CanvasScript : Component
{
    public static CanvasScript? inst;

    static CanvasScript() => Scenes.RegisterStaticReset(() => inst = null);

    protected override void OnCreated() => inst = this;

    public SceneObject? Menu, InGame, Complete, Fail;
    public void Set() { }
    public void StartGame() { }
    public void CompleteGame() { }
    public void EndGame() { }
    public void ShowCoinBalance(int value) { }
}
