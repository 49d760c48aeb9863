using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The holder's aim, drawn on the field: a line over the ground along his facing, as far as the
/// team-mate a release now would reach, with a ring under him and a marker over his head. With
/// nobody on the line it runs on, and turns red where it leaves the track or meets a wall; where
/// the track rises into the ball's arc before the receiver, or he would have to dive over a gap
/// for it, it or his marks turn red. In
/// the bonus stage it runs to the target the throw would strike, red when it would strike none. Only a picture: the receiver
/// comes from the throw's own search, and nothing here changes play.
/// </summary>
public sealed class AimGuide : Component, ILateFrameUpdate
{
    /// <summary>Where the line starts ahead of the holder (the cone's tip), and how far it runs with nobody to reach: about as far down the field as the view shows.</summary>
    public const float LineStart = 4.2f;
    public const float OpenLength = 110f;
    /// <summary>Height over the ground, enough to clear the yard bands on the turf.</summary>
    public const float Lift = 0.12f;
    /// <summary>
    /// Beyond this distance from the camera the line, ring and marker grow with distance, so a
    /// receiver far down the field is marked as plainly as a near one.
    /// </summary>
    public const float GrowFrom = 22f;
    /// <summary>The marker's tip floats over the receiver's raised hands (about 2.2 up), further as it grows.</summary>
    public const float MarkerHeight = 2.5f, MarkerGap = 0.15f;
    private const float ProbeUp = 15f, ProbeDown = 40f;
    /// <summary>The scripted flight's curve parameter advances by one over this many frames.</summary>
    public const float FlightSteps = 110f;
    /// <summary>How far below its centre the flying ball's contact sphere reaches.</summary>
    public const float BallReach = 0.35f;
    /// <summary>How far under the catch point the catch looks for ground.</summary>
    public const float CatchGroundProbe = 10f;

    public PlayerScript? holder;
    /// <summary>The team's pieces; this guide shows them only while they hang under it.</summary>
    public AimPieces? pieces;

    private AimPieces? Mine => pieces is { } p && p.User == this ? p : null;
    /// <summary>The line's pieces, one per stretch between ground samples, and their looks.</summary>
    public Transform[] segments => Mine?.Segments ?? Array.Empty<Transform>();
    public MeshRenderer[] segmentLooks => Mine?.SegmentLooks ?? Array.Empty<MeshRenderer>();
    public SceneObject? ring => Mine?.RingLook.Owner;
    public SceneObject? marker => Mine?.MarkerLook.Owner;
    public MeshRenderer? ringLook => Mine?.RingLook;
    public MeshRenderer? markerLook => Mine?.MarkerLook;
    /// <summary>The pale marker over the next team-mate down the chain.</summary>
    public SceneObject? hint => Mine?.Hint;

    /// <summary>The team-mate a release now would reach, as last drawn; null with nobody on the line.</summary>
    public PlayerScript? Receiver { get; private set; }
    /// <summary>In the bonus stage, where the throw would strike a target; null when it would strike none.</summary>
    public Vector3? TargetPoint { get; private set; }
    /// <summary>The marked receiver is out of reach: the ball's arc meets rising track before him.</summary>
    public bool Blocked { get; private set; }
    /// <summary>The line meets the marked receiver's reach over a gap, where he would dive for it and miss.</summary>
    public bool OffFooting { get; private set; }
    /// <summary>Distance ahead of the holder where the drawn line first turns red; infinity while it stays clear.</summary>
    public float WarnsFrom { get; private set; } = float.PositiveInfinity;

    public void OnLateFrame()
    {
        var gm = GCM.inst;
        var ball = BallScript.Instance;
        if (holder == null || gm == null || ball == null || gm.current != holder || !GCM.Playing)
        {
            Hide();
            return;
        }
        if (pieces is { } set && !set.Line.Owner.IsDestroyed) set.TakeInto(this);
        var dir = holder.Transform.Forward with { Y = 0 };
        if (dir.LengthSquared() < 1e-6f)
        {
            Hide();
            return;
        }
        dir = Vector3.Normalize(dir);
        var from = ball.Transform.Position;
        var feet = holder.Transform.Position;
        var eye = CamScript.inst?.Transform.Position ?? feet;
        TargetPoint = null;
        OffFooting = false;
        float end;
        float wall = float.PositiveInfinity;
        if (GCM.BonusStage)
        {
            Receiver = null;
            if (CatcherSearch.TargetAhead(from, holder.Transform.Forward, gm, out var hit)) TargetPoint = hit;
            end = TargetPoint is { } t ? MathF.Max(LineStart + 1f, Vector3.Dot(t - feet, dir)) : OpenLength;
            // A throw at no target ends the stage at once: the whole line warns.
            if (TargetPoint == null) wall = LineStart;
        }
        else
        {
            // The throw searches from the ball along the facing, flat; so does the picture.
            Receiver = CatcherSearch.Find(from, dir, out var point, holder);
            if (Receiver != null)
            {
                end = MathF.Max(LineStart + 1f, Vector3.Dot(point - feet, dir));
                // As the catch decides: with nothing under the catch point he dives and misses.
                var at = point with { Y = Receiver.Transform.Position.Y };
                OffFooting = !Physics.Raycast(at + Vector3.UnitY, -Vector3.UnitY, out _, CatchGroundProbe, gm.defaultLayer);
            }
            else
            {
                end = OpenLength;
                if (CatcherSearch.WallAhead(from, dir, gm, out float at))
                {
                    wall = MathF.Max(LineStart + 1f, at + Vector3.Dot(from - feet, dir));
                    end = MathF.Min(end, wall);
                }
            }
        }
        Draw(gm, ball, feet, dir, end, Receiver != null || TargetPoint != null, wall, eye);
        if (Receiver != null) ShowMarkers(Receiver.Transform.Position, eye);
        else
        {
            ring?.SetActive(false);
            marker?.SetActive(false);
        }
        ShowHint(eye);
    }

    private void Draw(GCM gm, BallScript ball, Vector3 feet, Vector3 dir, float end, bool reaches, float wall, Vector3 eye)
    {
        int n = segments.Length;
        WarnsFrom = float.PositiveInfinity;
        Blocked = false;
        bool onTrack = true, stops = false, warn = false;
        var from = ball.Transform.Position;
        float ballAhead = Vector3.Dot(from - feet, dir);
        var prev = feet + dir * LineStart;
        prev.Y = Ground(gm, prev, feet.Y, ref onTrack, out stops) + Lift;
        // A ball that already touches a rail or a raised block in the hand drops the moment it leaves.
        if (TouchesGround(gm, from))
        {
            warn = true;
            WarnsFrom = LineStart;
            Blocked = reaches;
        }
        for (var k = 1; k <= n; k++)
        {
            float along = LineStart + (end - LineStart) * k / n;
            var next = feet + dir * along;
            float ground = Ground(gm, next, prev.Y - Lift, ref onTrack, out stops);
            next.Y = ground + Lift;
            // Track that rises into the ball's arc, or a rail or raised block it brushes past, stops
            // it, whoever waits beyond. The ball flies from the hand, a little off the drawn line.
            var flight = from + dir * (along - ballAhead);
            flight.Y = FlightY(ball, from.Y, along - ballAhead);
            bool grounded = (stops && ground > flight.Y - BallReach) || TouchesGround(gm, flight);
            // Where nobody catches, show why the ball is lost: off the track or into a wall.
            if (!warn && (grounded || (!reaches && (!onTrack || along >= wall - 0.01f))))
            {
                warn = true;
                WarnsFrom = along;
                Blocked = grounded && reaches;
            }
            Place(k - 1, prev, next, warn ? CharacterArt.AimOffTrack : CharacterArt.AimClear, eye);
            prev = next;
        }
    }

    // Sized up front: the first overlap of a level would grow it mid-play.
    private readonly List<Collider> _touching = new(16);

    private bool TouchesGround(GCM gm, Vector3 at)
    {
        _touching.Clear();
        Physics.OverlapSphere(at, BallReach, _touching, gm.defaultLayer);
        foreach (var c in _touching)
            if (c.Owner.CompareTag(GameTags.Platform) || c.Owner.CompareTag(GameTags.Rail)) return true;
        return false;
    }

    // The scripted flight's height a distance d along its line: the flight curve advances one step a frame.
    private static float FlightY(BallScript ball, float y0, float d) =>
        y0 + ball.curve.Evaluate(MathF.Max(0f, d) / (MathF.Max(ball.speed, 1e-3f) * FlightSteps)) * ball.height;

    // The surface height under p, or the last height where there is none; onTrack says which, and
    // stops whether it is one the flying ball drops on touching (a ramp lets it through).
    private static float Ground(GCM gm, Vector3 p, float lastY, ref bool onTrack, out bool stops)
    {
        stops = false;
        if (!Physics.Raycast(p with { Y = lastY + ProbeUp }, -Vector3.UnitY, out var hit, ProbeDown, gm.defaultLayer))
        {
            onTrack = false;
            return lastY;
        }
        var o = hit.Collider.Owner;
        if (o.CompareTag(GameTags.Platform) || o.CompareTag(GameTags.Rail) || o.CompareTag(GameTags.Ramp))
        {
            onTrack = true;
            stops = !o.CompareTag(GameTags.Ramp);
            return hit.Point.Y;
        }
        // A wall stops the ball; a character standing on the line says nothing about the ground.
        if (o.CompareTag(GameTags.Obs)) onTrack = false;
        return lastY;
    }

    private void Place(int i, Vector3 a, Vector3 b, Rgba look, Vector3 eye)
    {
        var t = segments[i];
        var d = b - a;
        float len = d.Length();
        if (len < 1e-4f) return;
        t.Owner.SetActive(true);
        t.Position = a;
        t.Rotation = MathX.LookRotation(d / len);
        float grow = Grow(eye, (a + b) * 0.5f);
        var k = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(grow / MathF.Max(k.X, 1e-4f), 1f, len / MathF.Max(k.Z, 1e-4f));
        segmentLooks[i].ColorOverride = look;
    }

    // The ring lies flat under the receiver; the marker hangs over his head, turned to the camera.
    private void ShowMarkers(Vector3 feet, Vector3 eye)
    {
        float grow = Grow(eye, feet);
        Rgba? look = Blocked || OffFooting ? CharacterArt.AimOffTrack : null;
        if (ringLook != null) ringLook.ColorOverride = look;
        if (markerLook != null) markerLook.ColorOverride = look;
        if (ring != null)
        {
            ring.SetActive(true);
            PlaceFlat(ring.Transform, feet + Vector3.UnitY * Lift, Quaternion.Identity, grow);
        }
        if (marker != null)
        {
            marker.SetActive(true);
            PlaceOverHead(marker.Transform, feet, eye);
        }
    }

    // The next team-mate down the chain keeps a pale marker while the line reaches someone else or
    // nobody, so a far one, or one half hidden behind a raised block, is found at a glance.
    private void ShowHint(Vector3 eye)
    {
        if (hint == null) return;
        var next = holder?.look0 != null ? holder.look0.Owner.GetComponent<PlayerScript>() : null;
        bool show = next != null && next != Receiver && next != holder && !next.dead && !next.catchOnce && next.Owner.ActiveInHierarchy;
        hint.SetActive(show);
        if (show) PlaceOverHead(hint.Transform, next!.Transform.Position, eye);
    }

    private static void PlaceOverHead(Transform t, Vector3 feet, Vector3 eye)
    {
        float grow = Grow(eye, feet);
        var tip = feet + Vector3.UnitY * (MarkerHeight + MarkerGap * grow);
        var toEye = eye - tip;
        toEye.Y = 0;
        var face = toEye.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(toEye)) : Quaternion.Identity;
        PlaceFlat(t, tip, face, grow);
    }

    private static void PlaceFlat(Transform t, Vector3 at, Quaternion rotation, float grow)
    {
        t.SetPositionAndRotation(at, rotation);
        var k = t.Parent?.LossyScale ?? Vector3.One;
        t.LocalScale = new Vector3(grow / MathF.Max(k.X, 1e-4f), grow / MathF.Max(k.Y, 1e-4f), grow / MathF.Max(k.Z, 1e-4f));
    }

    private static float Grow(Vector3 eye, Vector3 at) => MathF.Max(1f, Vector3.Distance(eye, at) / GrowFrom);

    private void Hide()
    {
        Receiver = null;
        TargetPoint = null;
        Blocked = false;
        OffFooting = false;
        WarnsFrom = float.PositiveInfinity;
        ring?.SetActive(false);
        marker?.SetActive(false);
        hint?.SetActive(false);
        foreach (var t in segments) t.Owner.SetActive(false);
    }
}
