using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The main camera and the sun. The camera's children: 0 and 1 effect anchors, 2 the flight streaks.</summary>
public static class CameraScene
{
    public static void Install(Scene s)
    {
        var cam = s.CreateObject("Main Camera");
        cam.Transform.Position = Tuning.CameraOffset;
        cam.Transform.LocalEulerAngles = new Vector3(Tuning.CameraTilt, 0, 0);
        cam.AddComponent(new Camera { FieldOfView = Tuning.CameraFov });
        s.CreateObject("ConfettiLeft", new Vector3(-3, 2, 6), cam.Transform);
        s.CreateObject("ConfettiRight", new Vector3(3, 2, 6), cam.Transform);
        var streaks = s.CreateObject("FlightStreaks", new Vector3(0, 0, 4), cam.Transform);
        streaks.AddComponent<ParticleSystem>().Shape = ParticleShape.Spark;
        streaks.SetActive(false);
        cam.AddComponent<CamScript>();
        var sun = s.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
    }
}
