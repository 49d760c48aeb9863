using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The ramps a level may pop, built switched off with it so that a catch builds nothing.
/// Should a level pop more than it holds, the next ones are built on the spot.
/// </summary>
public sealed class RampRack
{
    /// <summary>
    /// The most any level was seen to pop: in 240 autoplayed levels of four seeds, 16 popped
    /// three and 3 popped four.
    /// </summary>
    public const int Held = 4;

    private readonly ReadyObject?[] _ramps = new ReadyObject?[Held];
    private readonly AutoColDestroyer?[] _probes = new AutoColDestroyer?[Held];

    /// <summary>What a ramp must not stand on, nor the way to it cross.</summary>
    internal static readonly string[] Blockers = { GameTags.SmallObs, GameTags.Obs };

    // Declared so its statics are made with the level that holds it, not at a catch.
    static RampRack() { }

    public int Ready
    {
        get
        {
            int n = 0;
            foreach (var r in _ramps) if (r is { Usable: true }) n++;
            return n;
        }
    }

    public void Fill(Scene scene, Template template)
    {
        for (var i = 0; i < Held; i++)
        {
            var probe = new AutoColDestroyer();
            _ramps[i] = new ReadyObject(scene, template, ramp => probe.FitAhead(ramp, Blockers));
            _probes[i] = probe;
        }
    }

    /// <summary>Room under parent for the ramps still held, once the level's own pieces are in, so placing them grows nothing.</summary>
    public void MakeRoom(Transform? parent) => parent?.ReserveChildren(parent.ChildCount + Ready);

    /// <summary>A ramp of template at the pose under parent, switched on, and the probe to set watching once it is tipped.</summary>
    public SceneObject Place(Template template, Vector3 position, Quaternion rotation, Transform? parent, out AutoColDestroyer probe)
    {
        for (var i = 0; i < Held; i++)
        {
            if (_ramps[i] is not { Usable: true } ready || ready.Template != template) continue;
            var taken = ready.TakeUp(position, rotation, parent);
            probe = _probes[i]!;
            _ramps[i] = null;
            _probes[i] = null;
            return taken;
        }
        probe = new AutoColDestroyer();
        return template.Instantiate(position, rotation, parent);
    }
}
