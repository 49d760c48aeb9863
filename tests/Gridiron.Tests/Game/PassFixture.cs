using System.Numerics;
using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Tests.Game;

/// <summary>
/// The main scene with play under a test's control: a seeded level, a finger fed frame by frame,
/// and steps that advance until a condition holds. <see cref="Flat"/> swaps the generated layout
/// for a hand-placed straight field so a rule can be shown with few pieces.
/// </summary>
public sealed class PassField : IDisposable
{
    private FingerSample _finger;

    private PassField() { }

    public GCM Gm => GCM.inst!;
    public BallScript Ball => BallScript.Instance!;
    public PlayerScript Mate(int i) => Gm.players[i].Owner.GetComponent<PlayerScript>()!;
    public Transform? Platform { get; private set; }
    public int Frame => GameTime.Frame;

    /// <summary>The generated level of that seed and number, played from its first frame.</summary>
    public static PassField Generated(int seed, int level)
    {
        var f = new PassField();
        f.Load(seed, level);
        LevelScript.inst!.playerPrefab = CharacterArt.TeamMate;
        f.Step();
        GCM.Playing = true;
        return f;
    }

    /// <summary>A straight platform along +z with team-mates at the given points; the first holds the ball.</summary>
    public static PassField Flat(int level, params Vector3[] mates) => Build(level, null, mates);

    /// <summary>
    /// The straight platform with a shelf on it, a block of track from one z to another standing
    /// <c>height</c> above the rest, so team-mates can be put above or below one another.
    /// </summary>
    /// <summary>A wall across the track at z, its right axis pointing back at the thrower.</summary>
    public static SceneObject Wall(float z)
    {
        var wall = Scene.Current!.CreateObject("Wall");
        wall.Tag = GameTags.Obs;
        wall.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 4, 8), Center = new Vector3(0, 2, 0) });
        wall.Transform.SetPositionAndRotation(new Vector3(0, 0, z), MathX.Euler(0, 90, 0));
        return wall;
    }

    public static PassField WithShelf(int level, (float from, float to, float height) shelf, params Vector3[] mates) =>
        Build(level, shelf, mates);

    private static PassField Build(int level, (float from, float to, float height)? shelf, Vector3[] mates)
    {
        var f = new PassField();
        f.Load(1, level);
        LevelScript.inst = null;
        var s = Scene.Current!;
        var plat = s.CreateObject("Platform");
        plat.Tag = GameTags.Platform;
        plat.AddComponent(new BoxCollider { Size = new Vector3(20, 1, 800), Center = new Vector3(0, -0.5f, 250) });
        plat.AddComponent<NavWalkable>().SetCorridor(new[] { new Vector3(0, 0, -150), new Vector3(0, 0, 650) }, 10);
        f.Platform = plat.Transform;
        if (shelf is var (from, to, height))
        {
            var block = s.CreateObject("Shelf");
            block.Tag = GameTags.Platform;
            block.AddComponent(new BoxCollider { Size = new Vector3(20, height, to - from), Center = new Vector3(0, height / 2, (from + to) / 2) });
            block.AddComponent<NavWalkable>().SetCorridor(new[] { new Vector3(0, height, from), new Vector3(0, height, to) }, 10);
        }
        var gm = GCM.inst!;
        for (var i = 0; i < mates.Length; i++)
        {
            var root = CharacterArt.TeamMate.Instantiate(mates[i], Quaternion.Identity);
            var p = root.Transform.GetChild(0).Owner.GetComponent<PlayerScript>()!;
            p.Set(i == mates.Length - 1, plat.Transform);
            gm.players.Add(p.Transform);
        }
        var first = f.Mate(0);
        BallScript.Instance!.MakeParent(first);
        first.ready = true;
        gm.securedCurrent = gm.reviveReady = first;
        BonusScript.Instance!.Transform.Position = new Vector3(0, 0, 500);
        f.Step();
        GCM.Playing = true;
        return f;
    }

    private void Load(int seed, int level)
    {
        EngineLoop.ExceptionHandler = null;
        EngineLoop.Reset(seed);
        Prefs.Store = new MemoryPrefsStore();
        GCM.cl = level;
        GameScenes.Register();
        Scenes.LoadNow(GameScenes.Main);
    }

    /// <summary>Finger down at a viewport point (0..1 across and up).</summary>
    public void Hold(float x, float y) =>
        _finger = new FingerSample { Down = true, Position = new Vector2(x * Screen.Width, (1 - y) * Screen.Height) };

    public void Lift() => _finger = default;

    /// <summary>Lets the scripted player play until the condition holds; false if not within max frames.</summary>
    public bool Autoplay(Func<bool> condition, int max = 6000)
    {
        var pilot = new Gridiron.App.Autoplay.AutoPlayer();
        for (var i = 0; i < max; i++)
        {
            if (condition()) return true;
            EngineLoop.Step(pilot.Next());
        }
        return condition();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) EngineLoop.Step(_finger);
    }

    /// <summary>Steps until the condition holds; false if it did not within max frames.</summary>
    public bool Until(Func<bool> condition, int max = 600)
    {
        for (var i = 0; i < max; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Scenes.Unload();
        Prefs.Store = new MemoryPrefsStore();
    }
}
