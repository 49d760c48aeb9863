using System.Numerics;

namespace Gridiron.Engine;

public sealed class Material
{
    public Material(string name, Rgba color) { Name = name; Color = color; }
    public string Name { get; }
    public Rgba Color { get; set; }
    /// <summary>Ignores lights and fog (sprites, glows).</summary>
    public bool Unlit { get; set; }
    public bool Transparent => Color.A < 0.999f;
    public Material Clone(string? name = null) => new(name ?? Name, Color) { Unlit = Unlit };
}

/// <summary>Draws a mesh at its object's pose with a material; colour may be overridden per object.</summary>
public sealed class MeshRenderer : Component
{
    public MeshData? Mesh { get; set; }
    public Material? Material { get; set; }
    /// <summary>When set, replaces the material colour for this object only.</summary>
    public Rgba? ColorOverride { get; set; }
    public bool CastShadows { get; set; }
    public Rgba EffectiveColor => ColorOverride ?? Material?.Color ?? Rgba.White;
}

/// <summary>A perspective camera looking along its +z.</summary>
public sealed class Camera : Component
{
    public static Camera? Main { get; set; }
    public float FieldOfView { get; set; } = 60f; // vertical, degrees
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 400f;
    public Rgba Background { get; set; } = Rgba.Hex("98DAFF");

    protected internal override void OnCreated() { Main ??= this; }
    protected internal override void OnDestroyed() { if (Main == this) Main = null; }

    /// <summary>World point to viewport (0..1 across and up; z is the distance along the view).</summary>
    public Vector3 WorldToViewport(Vector3 world)
    {
        var p = Transform.InverseTransformPointUnscaled(world);
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        if (MathF.Abs(p.Z) < 1e-6f) p.Z = 1e-6f;
        float x = 0.5f + p.X / (p.Z * tan * Screen.Aspect) * 0.5f;
        float y = 0.5f + p.Y / (p.Z * tan) * 0.5f;
        return new Vector3(x, y, p.Z);
    }

    /// <summary>World point to screen pixels, origin top left, y down.</summary>
    public Vector3 WorldToScreen(Vector3 world)
    {
        var v = WorldToViewport(world);
        return new Vector3(v.X * Screen.Width, (1f - v.Y) * Screen.Height, v.Z);
    }

    public Vector2 ScreenToViewport(Vector2 screen) => new(screen.X / Screen.Width, 1f - screen.Y / Screen.Height);

    /// <summary>A ray from the camera through a viewport point.</summary>
    public (Vector3 origin, Vector3 direction) ViewportRay(Vector2 viewport)
    {
        float tan = MathF.Tan(FieldOfView * 0.5f * MathX.Deg2Rad);
        var local = new Vector3((viewport.X * 2 - 1) * tan * Screen.Aspect, (viewport.Y * 2 - 1) * tan, 1f);
        return (Transform.Position, Vector3.Normalize(Transform.TransformDirection(local)));
    }
}

public sealed class DirectionalLight : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
}

/// <summary>Scene-wide look: fog, ambient light, sky. Reset with every scene load.</summary>
public static class RenderSettings
{
    public static bool Fog { get; set; } = true;
    public static Rgba FogColor { get; set; } = Rgba.Hex("98DAFF");
    public static float FogStart { get; set; } = 60f;
    public static float FogEnd { get; set; } = 220f;
    public static Rgba Ambient { get; set; } = new(0.55f, 0.58f, 0.65f);
    public static Rgba SkyTop { get; set; } = Rgba.Hex("3F8FE0");
    public static Rgba SkyHorizon { get; set; } = Rgba.Hex("98DAFF");

    public static void Reset()
    {
        Fog = true; FogColor = Rgba.Hex("98DAFF"); FogStart = 60f; FogEnd = 220f;
        Ambient = new(0.55f, 0.58f, 0.65f); SkyTop = Rgba.Hex("3F8FE0"); SkyHorizon = Rgba.Hex("98DAFF");
    }
}
