/*
 * Builds the scene's camera rig and its light in one call. The camera gets its tuned pose first,
 * then its effect children, and last the CamScript that moves it during play. CamScript relies on
 * that pose and on the order of the children.
 */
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
        var ps = streaks.AddComponent<ParticleSystem>();
        ps.Shape = ParticleShape.Spark;
        ps.Main.Loop = true;
        // The streaks stay off until CamScript.PlayTrail(true) starts them.
        ps.Main.PlayOnEnable = false;
        ps.Main.StartLifetime = new MinMax(0.25f, 0.4f);
        ps.Main.StartSpeed = new MinMax(6f, 10f);
        ps.Main.StartSize = new MinMax(0.03f, 0.06f);
        ps.Main.StartColorA = ps.Main.StartColorB = Rgba.White.WithAlpha(0.6f);
        ps.Emission.RateOverTime = 20f;
        // Added after the tilt is set, because CamScript.OnCreated copies the local X angle into
        // eulerX and keeps that pitch.
        cam.AddComponent<CamScript>();
        var sun = s.CreateObject("Directional Light");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<DirectionalLight>();
    }
}
