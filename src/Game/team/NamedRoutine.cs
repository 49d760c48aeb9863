using System.Reflection;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Starts a routine by name on another part's component, when that part provides it.</summary>
public static class NamedRoutine
{
    public static void TryStart(Component? c, string name)
    {
        if (c is not { IsActiveAndEnabled: true }) return;
        if (c.GetType().GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null) return;
        c.StartRoutine(name);
    }
}
