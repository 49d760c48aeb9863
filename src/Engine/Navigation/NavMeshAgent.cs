using System.Numerics;

namespace Gridiron.Engine;

/// <summary>
/// Steers its object over the walkable areas towards a destination: accelerates up to
/// <see cref="Speed"/>, turns at <see cref="AngularSpeed"/>, brakes to stop on the spot, and is
/// held inside the area it stands on. Speeds are per second. The per-frame step allocates nothing.
/// </summary>
public sealed class NavMeshAgent : Component, IFrameUpdate
{
    // An agent this close to a portal has crossed it.
    private const float PortalReach = 0.6f;
    // How far off the area a new agent or destination may be and still be pulled onto it.
    private const float SnapDistance = 3f;
    // Moved further than this in one frame by someone else: set down there, not run there.
    private const float PlacedJump = 2f;

    // Handed on from a torn-down scene's agents when there are any.
    private RouteBuffer _route;
    private int _routeCount;
    private int _routeIndex;
    private int _area = -1;
    private int _destArea = -1;
    private NavMeshSurface? _surface;
    private int _surfaceBuild = -1;
    // Where the agent last left its object; a different spot means someone else moved it.
    private Vector3 _placed;
    private bool _hasPlaced;

    public NavMeshAgent() => _route = RouteBuffers.Lend(this);

    /// <summary>The agent's scene is gone: its route room goes to the next scene's agents, and it keeps none.</summary>
    internal RouteBuffer GiveBackRoute()
    {
        var r = _route;
        _route = RouteBuffer.None;
        ResetPath();
        return r;
    }

    internal RouteBuffer Route => _route;

    public float Speed { get; set; } = 3.5f;
    public float Acceleration { get; set; } = 8f;
    public float AngularSpeed { get; set; } = 360f;
    public float StoppingDistance { get; set; }
    public float Radius { get; set; } = 0.5f;
    public bool IsStopped { get; set; }
    public Vector3 Destination { get; private set; }
    public Vector3 Velocity { get; set; }
    public bool HasPath { get; private set; }
    /// <summary>Turns the object to face its motion.</summary>
    public bool UpdateRotation { get; set; } = true;
    public bool IsOnNavMesh => Attach() && _area >= 0;

    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0;
            var p = Transform.Position;
            float sum = 0;
            for (var i = _routeIndex; i < _routeCount; i++)
            {
                sum += Flat(_route.Portals[i] - p);
                p = _route.Portals[i];
            }
            return sum + Flat(Destination - p);
        }
    }

    public bool SetDestination(Vector3 target)
    {
        if (!Attach()) return false;
        if (_area < 0) Snap();
        int dest = _surface!.FindNearest(target, SnapDistance, Radius, out var point);
        if (_area < 0 || dest < 0) return false;
        int steps = _surface.FindRoute(_area, dest, Transform.Position, _route.Areas, _route.Portals);
        if (steps < 0) return false;
        _routeCount = steps;
        _routeIndex = 0;
        _destArea = dest;
        Destination = point;
        HasPath = true;
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        _routeCount = _routeIndex = 0;
    }

    public bool Warp(Vector3 position)
    {
        Transform.Position = position;
        ResetPath();
        Velocity = Vector3.Zero;
        _area = -1;
        _hasPlaced = false;
        if (!Attach()) return false;
        Snap();
        return _area >= 0;
    }

    protected internal override void OnEnabled()
    {
        _area = -1;
        _hasPlaced = false;
        if (Attach()) Snap();
    }

    public void OnFrame()
    {
        if (!Attach()) return;
        if (_area < 0 && !Snap()) return;
        Follow();
        if (IsStopped) { Velocity = Vector3.Zero; return; }
        // Standing still with nowhere to go: leave the pose alone for whoever else moves it.
        if (!HasPath && Velocity == Vector3.Zero) return;

        float dt = GameTime.DeltaTime;
        if (dt <= 0) return;
        var pos = Transform.Position;
        Vector3 desired = Vector3.Zero;
        if (HasPath)
        {
            // Cross every portal already reached.
            var route = _route;
            while (_routeIndex < _routeCount && Flat(route.Portals[_routeIndex] - pos) <= PortalReach)
                _area = route.Areas[_routeIndex++];
            var target = _routeIndex < _routeCount ? route.Portals[_routeIndex] : Destination;
            var to = target - pos;
            to.Y = 0;
            float remaining = RemainingDistance;
            if (_routeIndex >= _routeCount && remaining <= MathF.Max(StoppingDistance, 0.05f)) desired = Vector3.Zero;
            else
            {
                float len = to.Length();
                // Brake so as to stop on the destination rather than beyond it.
                float speed = MathF.Min(Speed, MathF.Sqrt(2f * Acceleration * MathF.Max(remaining - StoppingDistance, 0)));
                if (len > 1e-5f) desired = to / len * speed;
            }
        }
        var v = MathX.MoveTowards(new Vector3(Velocity.X, 0, Velocity.Z), desired, Acceleration * dt);
        var next = pos + v * dt;

        if (_surface!.Contains(_area, next, out float y)) next.Y = y;
        else if (_routeIndex < _routeCount && _surface.Contains(_route.Areas[_routeIndex], next, out y))
        {
            _area = _route.Areas[_routeIndex++];
            next.Y = y;
        }
        else
        {
            // Held at the edge: keep the part of the motion along it.
            var held = _surface.Closest(_area, next, MathF.Min(Radius, 0.25f));
            float was = v.Length();
            v = (held - pos) / dt;
            v.Y = 0;
            // Pulled back onto the area (just over a portal): a step, not a burst of speed.
            float now = v.Length();
            if (now > was && now > 1e-6f) v *= was / now;
            next = held;
        }
        Velocity = v;
        Transform.Position = next;
        Place(next);

        if (UpdateRotation && v.LengthSquared() > 1e-4f)
        {
            var want = MathX.LookRotation(new Vector3(v.X, 0, v.Z));
            Transform.Rotation = MathX.RotateTowards(Transform.Rotation, want, AngularSpeed * dt);
        }
    }

    // Carried along by someone else (a runner's carrier), the agent keeps its object on the
    // ground under it: up and down ramps and steps, onto a rail it runs up to. It is held at an
    // edge with lower ground beyond, as it would be on its own; over no ground at all it is left
    // alone, and a jump is a placing, not a run.
    private void Follow()
    {
        var p = Transform.Position;
        if (!_hasPlaced) { Place(p); return; }
        float moved = Flat(p - _placed);
        if (moved <= 1e-5f) { Place(p); return; }
        if (moved > PlacedJump)
        {
            int at = _surface!.FindArea(p, out _);
            if (at >= 0) _area = at;
            Place(p);
            return;
        }
        int a = _surface!.FindFooting(p, p.Y, out float y);
        if (a >= 0 && (y >= p.Y - NavMeshSurface.MaxStep || _area < 0))
        {
            _area = a;
            p.Y = y;
        }
        else if (a >= 0)
        {
            var held = _surface.Closest(_area, p, MathF.Min(Radius, 0.25f));
            p = held;
        }
        Transform.Position = p;
        Place(p);
    }

    private void Place(Vector3 p)
    {
        _placed = p;
        _hasPlaced = true;
    }

    private bool Attach()
    {
        var s = NavMeshSurface.Active;
        if (s is null || s.IsDestroyed || s.Scene != Scene) { _surface = null; _area = -1; return false; }
        if (s != _surface || s.BuildCount != _surfaceBuild)
        {
            _surface = s;
            _surfaceBuild = s.BuildCount;
            _area = -1;
            _routeCount = _routeIndex = 0;
            // A rebuild keeps the errand: route again to the same point.
            if (HasPath && !(Snap() && SetDestination(Destination))) HasPath = false;
        }
        return true;
    }

    private bool Snap()
    {
        var p = Transform.Position;
        int a = _surface!.FindNearest(p, SnapDistance, 0, out var point);
        if (a < 0) return false;
        _area = a;
        if (Flat(point - p) > 1e-4f || MathF.Abs(point.Y - p.Y) > 1e-4f) Transform.Position = point;
        Place(Transform.Position);
        return true;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
