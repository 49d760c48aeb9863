namespace Gridiron.App.Window.Ui;

/// <summary>Draws the UI canvas over the 3D view. Placeholder until the canvas drawing lands.</summary>
public static class UiPainter
{
    public static void Load() { }
    public static void Draw() { }
    public static void Unload() { }
}
