using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The main camera and the sun.</summary>
public static class CameraScene
{
    public static void Install(Scene s)
    {
        var cam = s.CreateObject("Main Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<CamScript>();
        var sun = s.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new System.Numerics.Vector3(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
    }
}
