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

    /// <summary>
    /// stem0 .. stem(count-1), made once by the caller and kept, so each instance of a template
    /// does not build its own copies of the same names.
    /// </summary>
    public static string[] Numbered(string stem, int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++) names[i] = stem + i;
        return names;
    }
}
