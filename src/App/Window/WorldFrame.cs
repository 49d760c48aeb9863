using System.Numerics;

namespace Gridiron.App.Window;

/// <summary>
/// The one place where the game's left-handed world meets raylib's right-handed frame:
/// mirroring z maps one onto the other. Mesh data is mirrored on upload and model matrices
/// are conjugated by the mirror, so a mesh's points still land where the game put them.
/// </summary>
internal static class WorldFrame
{
    private static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>A model matrix for mirrored local data, transposed the way raylib reads it.</summary>
    public static Matrix4x4 Model(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(Mirror * localToWorld * Mirror);

    /// <summary>The mirror reverses winding; swapping two corners restores raylib's front faces.</summary>
    public static void Triangle(int a, int b, int c, out int o0, out int o1, out int o2)
    {
        o0 = a; o1 = c; o2 = b;
    }
}
