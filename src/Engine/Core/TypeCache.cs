using System.Diagnostics.CodeAnalysis;

namespace Gridiron.Engine;

/// <summary>
/// `new T()` goes through the type's reflection cache, which the runtime holds only weakly:
/// left alone it goes with each load's young collection and every level builds it again.
/// A constructor of the type refers to that cache, so keeping one keeps the cache.
/// </summary>
internal static class TypeCache<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>
{
    private static readonly object? Kept = typeof(T).GetConstructor(Type.EmptyTypes);

    public static void Keep() => GC.KeepAlive(Kept);
}
