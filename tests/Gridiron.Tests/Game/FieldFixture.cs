/*
 * Puts the main scene into a repeatable state for field tests and offers helpers to read it. Seed,
 * preferences, level and skin are static state, so Load sets them all before it loads the scene
 * and steps the frames.
 */
using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Tests.Game;

/// <summary>Loads the main scene at a level and seed and runs its first frames.</summary>
internal static class FieldFixture
{
    public static Scene Load(int level, int seed, int frames = 1, int skin = 0)
    {
        EngineLoop.Reset(seed);
        // Replaced before the skin is set, so the choice goes into a fresh store in memory.
        Prefs.Store = new MemoryPrefsStore();
        GCM.cl = level;
        SaveKeys.SelectedSkin.Set(skin);
        GameScenes.Register();
        var scene = Scenes.LoadNow(GameScenes.Main);
        for (var i = 0; i < frames; i++) EngineLoop.Step();
        return scene;
    }

    public static List<WavyCreator> Segments(Scene scene)
    {
        var list = new List<WavyCreator>();
        scene.FindAll(list);
        return list;
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
