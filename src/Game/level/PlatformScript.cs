/*
 * Prepares a freshly placed platform: Set stores its measures, picks or creates the child that
 * holds the track, and passes length and width to a WavyCreator on it.
 */
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>A platform of the field; its first child becomes the wavy track.</summary>
public sealed class PlatformScript : Component
{
    public float width, length;
    public int platType;
    public int platIndex;
    public Transform? meshChild;

    public void Set(int _platType, float _width, float _length, bool _final)
    {
        platType = _platType;
        width = _width;
        length = _length;
        var child = Transform.ChildCount > 0 ? Transform.GetChild(0) : Scene.CreateObject("Track", Transform).Transform;
        meshChild = child;
        // The size reaches WavyCreator as plain numbers, so a scale left over from the template
        // would stretch the track again.
        child.LocalScale = System.Numerics.Vector3.One;
        child.LocalPosition = System.Numerics.Vector3.Zero;
        if (child.Owner.GetComponent<Collider>() is { } col) Scene.Destroy(col);
        child.Owner.AddComponent<WavyCreator>().Set(_length, _width, _final);
    }
}
