/*
 * Gives engine tests a known start and a tolerant vector comparison. The engine state is static,
 * so EmptyScene resets it on entry and clears it on disposal, and tests hold it in a using.
 */
using Gridiron.Engine;

namespace Gridiron.Tests.Engine;

/// <summary>A fresh engine and an empty current scene; disposes it afterwards.</summary>
public sealed class EmptyScene : IDisposable
{
    public EmptyScene(int seed = 1)
    {
        EngineLoop.ExceptionHandler = null;
        EngineLoop.Reset(seed);
        Scene = new Scene("test");
        Scene.Current = Scene;
    }

    public Scene Scene { get; }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step();
    }

    public void Dispose()
    {
        EngineLoop.ExceptionHandler = null;
        // A test may have loaded another scene, which already disposed this one, so both are
        // released.
        Scenes.Unload();
        Scene.Dispose();
    }
}

public static class Near
{
    public static void Equal(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tolerance = 1e-4f)
    {
        if (System.Numerics.Vector3.Distance(expected, actual) > tolerance)
            throw new Xunit.Sdk.XunitException($"Expected {expected}, got {actual}");
    }
}
