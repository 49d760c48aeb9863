using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// What an aim guide draws with: the line's pieces, the ring, the marker and the pale hint. Only
/// the holder's guide draws, so the team shares one set: its guides point at it, and the one
/// drawing takes it into his cone (the same place each team-mate's own set would hang).
/// </summary>
public sealed class AimPieces
{
    public AimPieces(Transform line, MeshRenderer[] segmentLooks, MeshRenderer ring, MeshRenderer marker, SceneObject hint)
    {
        Line = line;
        SegmentLooks = segmentLooks;
        Segments = new Transform[segmentLooks.Length];
        for (var i = 0; i < segmentLooks.Length; i++) Segments[i] = segmentLooks[i].Transform;
        RingLook = ring;
        MarkerLook = marker;
        Hint = hint;
    }

    public Transform Line { get; }
    public Transform[] Segments { get; }
    public MeshRenderer[] SegmentLooks { get; }
    public MeshRenderer RingLook { get; }
    public MeshRenderer MarkerLook { get; }
    public SceneObject Hint { get; }
    public Scene Scene => Line.Owner.Scene;

    /// <summary>The guide they hang under now; only it may show or move them.</summary>
    public AimGuide? User { get; private set; }

    /// <summary>Hangs the pieces under guide's cone, all hidden, as a set of his own would be until he draws.</summary>
    public void TakeInto(AimGuide guide)
    {
        if (User == guide) return;
        User = guide;
        var cone = guide.Transform;
        if (Line.Parent != cone)
        {
            Line.SetParent(cone, false);
            RingLook.Transform.SetParent(cone, false);
            MarkerLook.Transform.SetParent(cone, false);
            Hint.Transform.SetParent(cone, false);
        }
        RingLook.Owner.SetActive(false);
        MarkerLook.Owner.SetActive(false);
        Hint.SetActive(false);
        foreach (var t in Segments) t.Owner.SetActive(false);
    }
}
