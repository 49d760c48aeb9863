namespace Gridiron.Engine;

/// <summary>
/// A scene's bookkeeping lists. Scenes come one after another, so the lists of the one torn
/// down are emptied and taken by the next with the room they grew to; the old scene is left
/// lists of its own, so nothing it is still asked afterwards reaches the new scene's.
/// </summary>
internal sealed class SceneLists
{
    // Destroys in play (tackled defenders, spent ramps, timed effects) fit without the lists growing.
    private const int DestroyRoom = 32;
    private const int LateRoom = 128;
    // Effects switched on in play join the frame's callers: room past the busiest level (about 130).
    private const int UpdateRoom = 256, RootRoom = 256;

    // A ball let go of becomes a root of its own: room past the most a level has (about 70).
    public readonly List<SceneObject> Roots = new(RootRoom);
    public readonly List<Component> All = new();
    public readonly List<Component> PendingFirstFrame = new();
    public readonly List<IFrameUpdate> Updates = new(UpdateRoom);
    // Late callers are few, and most switch on in play (the aim guide with a team-mate's first
    // hold): room enough that the first level never grows them mid-play.
    public readonly List<ILateFrameUpdate> LateUpdates = new(LateRoom);
    public readonly List<Component> UpdateOwners = new(UpdateRoom);
    public readonly List<Component> LateOwners = new(LateRoom);
    public readonly List<(SceneObject obj, float at)> TimedDestroys;
    public readonly List<SceneObject> DestroyQueue;
    public readonly List<Component> ComponentDestroyQueue;
    public readonly List<Component> CreateQueue = new();
    public readonly List<Component> StartBatch = new();
    public readonly List<ISceneOwned> Owned = new();
    // One per nesting of creation flushes: creation callbacks may build more.
    private readonly Stack<List<Component>> _batches = new();

    [ThreadStatic] private static SceneLists? _spare;

    private SceneLists(int destroyRoom)
    {
        TimedDestroys = new(destroyRoom);
        DestroyQueue = new(destroyRoom);
        ComponentDestroyQueue = new(destroyRoom * 4);
    }

    /// <summary>The spare lists, empty, or new ones.</summary>
    public static SceneLists Take()
    {
        var l = _spare;
        _spare = null;
        return l ?? new SceneLists(DestroyRoom);
    }

    /// <summary>Lists for a scene that is gone: nothing reserved, as little as it needs.</summary>
    public static SceneLists ForDisposed() => new(0);

    public List<Component> RentBatch() => _batches.TryPop(out var b) ? b : new List<Component>();

    public void ReturnBatch(List<Component> b)
    {
        b.Clear();
        _batches.Push(b);
    }

    /// <summary>Empties every list and keeps them for the next scene; they must not be used again.</summary>
    public void Give()
    {
        Roots.Clear();
        All.Clear();
        PendingFirstFrame.Clear();
        Updates.Clear();
        LateUpdates.Clear();
        UpdateOwners.Clear();
        LateOwners.Clear();
        TimedDestroys.Clear();
        DestroyQueue.Clear();
        ComponentDestroyQueue.Clear();
        CreateQueue.Clear();
        StartBatch.Clear();
        Owned.Clear();
        _spare = this;
    }
}

