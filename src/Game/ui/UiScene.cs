using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The canvas and its screens.</summary>
public static class UiScene
{
    public static void Install(Scene s)
    {
        var canvas = s.CreateObject("Canvas");
        canvas.AddComponent<CanvasScript>();
        canvas.AddComponent<InGameScript>();
        canvas.AddComponent<GeneralUIScript>();
        canvas.AddComponent<CustomStatic>();
    }
}
