using System.Numerics;
using Jitter2.Dynamics;

namespace Gridiron.Engine;

/// <summary>
/// Turns Jitter's per-shape-pair contact callbacks into one enter and one exit per body pair,
/// delivered to <see cref="ICollisionListener"/>s after the step. Also restores the bounce that
/// swept (CCD) impacts lose.
/// </summary>
internal sealed class ContactEvents
{
    /// <summary>Approach speeds below this are left to the solver (resting and rolling contacts).</summary>
    private const float BounceFixMinSpeed = 1f;
    private const int BounceFixWindow = 2;

    private struct Touch
    {
        public PhysicsBody A, B;
        public Collider? ColliderA, ColliderB;
        public long Key;
    }

    private struct Pending
    {
        public bool Enter;
        public PhysicsBody A, B;
        public Collider? ColliderA, ColliderB;
        public Vector3 Point, Normal, VelocityA, VelocityB;
    }

    // Sized up front so a pile-up mid-play does not grow them.
    private const int TouchCapacity = 128;

    private readonly Dictionary<Arbiter, Touch> _touching = new(TouchCapacity, ReferenceEqualityComparer.Instance);
    private readonly Dictionary<long, int> _pairCounts = new(TouchCapacity);
    private readonly List<Arbiter> _scratch = new(TouchCapacity);
    private List<Pending> _queue = new(TouchCapacity);
    private List<Pending> _dispatching = new(TouchCapacity);
    private readonly Action<Arbiter> _onBegin;
    private readonly Action<Arbiter> _onEnd;
    private readonly Collision _collision = new();

    public ContactEvents()
    {
        _onBegin = OnBegin;
        _onEnd = OnEnd;
    }

    /// <summary>Forgets the last scene's pairs and callbacks; the room stays for the next.</summary>
    public void Clear()
    {
        _touching.Clear();
        _pairCounts.Clear();
        _scratch.Clear();
        _queue.Clear();
        _dispatching.Clear();
        _collision.Other = null!;
    }

    public void Watch(RigidBody body)
    {
        body.BeginCollide += _onBegin;
        body.EndCollide += _onEnd;
    }

    private static long PairKey(PhysicsBody a, PhysicsBody b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    private void OnBegin(Arbiter arbiter)
    {
        // Both bodies raise the same arbiter; the first one counts.
        if (_touching.ContainsKey(arbiter)) return;
        if (arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b) return;
        ref var data = ref arbiter.Handle.Data;
        var touch = new Touch
        {
            A = a, B = b, Key = PairKey(a, b),
            ColliderA = FindCollider(a, data.Key.Key1, data.Key.Key2),
            ColliderB = FindCollider(b, data.Key.Key1, data.Key.Key2),
        };
        _touching.Add(arbiter, touch);

        var normal = JitterMath.ToVector(data.Contact0.Normal); // pushes body 2 away from body 1
        var point = JitterMath.ToVector(arbiter.Body1.Position) + JitterMath.ToVector(data.Contact0.RelativePosition1);
        NoteImpact(a, -normal, b.Id);
        NoteImpact(b, normal, a.Id);

        _pairCounts.TryGetValue(touch.Key, out int n);
        _pairCounts[touch.Key] = n + 1;
        if (n == 0)
            _queue.Add(new Pending
            {
                Enter = true, A = a, B = b, ColliderA = touch.ColliderA, ColliderB = touch.ColliderB,
                Point = point, Normal = normal,
                VelocityA = JitterMath.ToVector(arbiter.Body1.Velocity), VelocityB = JitterMath.ToVector(arbiter.Body2.Velocity),
            });
    }

    private void OnEnd(Arbiter arbiter)
    {
        if (_touching.Remove(arbiter, out var touch)) Release(touch);
    }

    private void Release(in Touch touch)
    {
        if (!_pairCounts.TryGetValue(touch.Key, out int n)) return;
        if (n > 1) { _pairCounts[touch.Key] = n - 1; return; }
        _pairCounts.Remove(touch.Key);
        _queue.Add(new Pending
        {
            Enter = false, A = touch.A, B = touch.B, ColliderA = touch.ColliderA, ColliderB = touch.ColliderB,
            VelocityA = VelocityOf(touch.A), VelocityB = VelocityOf(touch.B),
        });
    }

    private static Vector3 VelocityOf(PhysicsBody b) => b.Removed ? Vector3.Zero : JitterMath.ToVector(b.Jitter.Velocity);

    private static Collider? FindCollider(PhysicsBody body, ulong key1, ulong key2)
    {
        var list = body.Colliders;
        if (list.Count == 1) return list[0];
        for (var i = 0; i < list.Count; i++)
        {
            var shapes = list[i].Shapes;
            for (var s = 0; s < shapes.Count; s++)
                if (shapes[s].ShapeId == key1 || shapes[s].ShapeId == key2) return list[i];
        }
        return list.Count > 0 ? list[0] : null;
    }

    /// <summary>Explicit removal raises no end callbacks: close the pairs ourselves.</summary>
    public void BodyRemoved(PhysicsBody body)
    {
        _scratch.Clear();
        foreach (var kv in _touching)
            if (kv.Value.A == body || kv.Value.B == body) _scratch.Add(kv.Key);
        ReleaseScratch();
    }

    public void ColliderRemoved(Collider c)
    {
        _scratch.Clear();
        foreach (var kv in _touching)
            if (kv.Value.ColliderA == c || kv.Value.ColliderB == c) _scratch.Add(kv.Key);
        ReleaseScratch();
    }

    private void ReleaseScratch()
    {
        foreach (var arbiter in _scratch)
            if (_touching.Remove(arbiter, out var touch)) Release(touch);
        _scratch.Clear();
    }

    // ---- restoring bounce after swept impacts -------------------------------------------

    private static bool NeedsBounceFix(PhysicsBody b) =>
        b.Kind == BodyKind.Dynamic && b.Rigidbody is { ContinuousDetection: true, Bounciness: > 0f };

    // Jitter raises a step's new contacts in no fixed order: of two at once, the more head-on
    // (then the lower partner id) is kept, so a replay bounces the same way.
    private static void NoteImpact(PhysicsBody b, Vector3 normalTowardBody, int other)
    {
        if (!NeedsBounceFix(b)) return;
        if (b.ImpactFresh)
        {
            float was = Vector3.Dot(b.PreStepVelocity, b.ImpactNormal), now = Vector3.Dot(b.PreStepVelocity, normalTowardBody);
            if (now > was || (now == was && other > b.ImpactOther)) return;
        }
        b.ImpactNormal = normalTowardBody;
        b.ImpactOther = other;
        b.ImpactFresh = true;
        b.ImpactSteps = BounceFixWindow;
    }

    public void BeforeStep(List<PhysicsBody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (NeedsBounceFix(b)) b.PreStepVelocity = JitterMath.ToVector(b.Jitter.Velocity);
        }
    }

    /// <summary>
    /// A swept contact stops the ball dead; reflect the velocity it arrived with instead, once the
    /// solver has actually taken at least half its approach speed away.
    /// </summary>
    public void AfterStep(List<PhysicsBody> bodies)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.ImpactFresh = false;
            if (b.ImpactSteps <= 0) continue;
            if (!NeedsBounceFix(b)) { b.ImpactSteps = 0; continue; }
            var n = b.ImpactNormal;
            var v0 = b.PreStepVelocity;
            float vn0 = Vector3.Dot(v0, n);
            if (vn0 > -BounceFixMinSpeed) { b.ImpactSteps = 0; continue; }
            float vn1 = Vector3.Dot(JitterMath.ToVector(b.Jitter.Velocity), n);
            if (vn1 > vn0 * 0.5f)
            {
                float e = b.Rigidbody!.Bounciness;
                b.Jitter.Velocity = JitterMath.ToJ(v0 - (1f + e) * vn0 * n);
                b.ImpactSteps = 0;
            }
            else b.ImpactSteps--;
        }
    }

    // ---- dispatch -----------------------------------------------------------------------

    public void Dispatch()
    {
        if (_queue.Count == 0) return;
        (_queue, _dispatching) = (_dispatching, _queue);
        SortByPair(_dispatching);
        for (var i = 0; i < _dispatching.Count; i++)
        {
            var p = _dispatching[i];
            if (p.ColliderA is null || p.ColliderB is null) continue;
            // Each side sees the normal pointing away from the other body, toward itself.
            Deliver(p.A, p.ColliderA, p.ColliderB, p.Enter, p.Point, -p.Normal, p.VelocityA - p.VelocityB);
            Deliver(p.B, p.ColliderB, p.ColliderA, p.Enter, p.Point, p.Normal, p.VelocityB - p.VelocityA);
        }
        _dispatching.Clear();
    }

    // Stable, so one pair's enter and exit keep their order; pairs go by body ids, not by Jitter's order.
    private static void SortByPair(List<Pending> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var p = list[i];
            long key = PairKey(p.A, p.B);
            int j = i - 1;
            while (j >= 0 && PairKey(list[j].A, list[j].B) > key)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = p;
        }
    }

    private void Deliver(PhysicsBody body, Collider self, Collider other, bool enter, Vector3 point, Vector3 normal, Vector3 relative)
    {
        _collision.Other = other;
        _collision.Point = point;
        _collision.Normal = normal;
        _collision.RelativeVelocity = relative;
        SendTo(body.Owner, enter);
        if (self.Owner != body.Owner) SendTo(self.Owner, enter);
    }

    private void SendTo(SceneObject obj, bool enter)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ICollisionListener l || !comps[i].IsActiveAndEnabled) continue;
            if (enter) l.OnCollisionEnter(_collision);
            else l.OnCollisionExit(_collision);
        }
    }
}
