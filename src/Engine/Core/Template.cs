using System.Numerics;

namespace Gridiron.Engine;

/// <summary>A named function that builds an object tree. Child order is part of a template's contract.</summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> _build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene) => _build(scene);

    public SceneObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Current.Instantiate(this, position, rotation, parent);

    public SceneObject Instantiate(Transform? parent = null) => Current.Instantiate(this, parent);

    private static Scene Current => Scene.Current ?? throw new InvalidOperationException("No scene is loaded.");
}
