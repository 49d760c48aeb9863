using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Small building blocks the templates share.</summary>
public static class ArtKit
{
    /// <summary>A child object that draws mesh with material.</summary>
    public static SceneObject Visual(Scene s, string name, Transform parent, MeshData mesh, Material material)
    {
        var o = s.CreateObject(name, parent);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }
}
