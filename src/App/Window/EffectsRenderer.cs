/*
 * Gathers the visible effects of a frame and draws them as camera-aware triangles after setting
 * the blending-friendly render state. Each frame runs BeginFrame, then Collect for each component,
 * then Draw, which stores the camera's position and axes that the shape methods read. Those
 * methods reduce everything to quads, ribbons or fans, which pass through Tri and V into the
 * batch. Sprites marked as always on top get a second pass without the depth test.
 */
using System.Numerics;
using Gridiron.Engine;
using Raylib_cs;

namespace Gridiron.App.Window;

/// <summary>
/// Particles, lines, trails and sprites: unlit coloured triangles streamed through raylib's
/// immediate batch, so a whole frame of effects costs a draw call or two.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    /// <summary>
    /// More segments make rounder edges but cost triangles: a disc has 20 steps of 18 degrees, and
    /// a ring needs two triangles for each.
    /// </summary>
    private const int DiscSegments = 20, ConeSegments = 10;
    private readonly List<ParticleSystem> _particles = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<TrailRenderer> _trails = new();
    private readonly List<SpriteRenderer> _sprites = new();
    /// <summary>
    /// Kept apart from the other sprites because the depth test is switched for a whole batch, not
    /// for one sprite.
    /// </summary>
    private readonly List<SpriteRenderer> _onTop = new();
    /// <summary>
    /// Set at the start of Draw and valid only during it; the shape methods depend on them.
    /// </summary>
    private Vector3 _camPos, _right, _up;
    private int _flushes;

    /// <summary>
    /// Must come before the frame's first Collect, or the last frame's effects are drawn again.
    /// Clearing keeps the lists' capacity, so a steady scene does not allocate here.
    /// </summary>
    public void BeginFrame()
    {
        _particles.Clear(); _lines.Clear(); _trails.Clear(); _sprites.Clear(); _onTop.Clear();
    }

    public void Collect(Component c)
    {
        // Empty effects are dropped here, and DrawLine relies on it: a line needs two points. A
        // trail needs only one, as its other end is the object itself. Other component types are
        // ignored.
        switch (c)
        {
            case ParticleSystem p when p.AliveCount > 0: _particles.Add(p); break;
            case LineRenderer l when l.PositionCount > 1: _lines.Add(l); break;
            case TrailRenderer t when t.PointCount > 0: _trails.Add(t); break;
            case SpriteRenderer s: (s.AlwaysOnTop ? _onTop : _sprites).Add(s); break;
        }
    }

    /// <summary>Draws what was collected; returns the draw calls it took.</summary>
    public int Draw(Vector3 cameraPosition, Quaternion cameraRotation)
    {
        if (_particles.Count + _lines.Count + _trails.Count + _sprites.Count + _onTop.Count == 0) return 0;
        _camPos = cameraPosition;
        _right = Vector3.Transform(Vector3.UnitX, cameraRotation);
        _up = Vector3.Transform(Vector3.UnitY, cameraRotation);
        int calls = 1;
        // Render state acts when a batch is drawn, not when vertices are added, so anything
        // already queued must go out before the state changes.
        Rlgl.DrawRenderBatchActive();
        // Flat shapes and ribbons can show either side to the camera, so culling would make some
        // vanish.
        Rlgl.DisableBackfaceCulling();
        // Effects are still tested against the scene's depth but do not write their own, so a
        // translucent one cannot cut out those drawn behind it later.
        Rlgl.DisableDepthMask();
        _flushes = 0;
        Rlgl.Begin(DrawMode.Triangles);
        // With no depth written, this order decides the overlap: later kinds blend over earlier
        // ones.
        foreach (var s in _sprites) DrawSprite(s);
        foreach (var p in _particles) DrawParticles(p);
        foreach (var t in _trails) DrawTrail(t);
        foreach (var l in _lines) DrawLine(l);
        Rlgl.End();
        if (_onTop.Count > 0)
        {
            // The first pass must be drawn while the depth test is still on, and the second one
            // below before it comes back on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var s in _onTop) DrawSprite(s);
            Rlgl.End();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthTest();
            calls++;
        }
        // Sends out what is still queued before the state is restored for whatever draws next.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return calls + _flushes;
    }

    private void Tri(Vector3 a, Rgba ca, Vector3 b, Rgba cb, Vector3 c, Rgba cc)
    {
        // A full batch is drawn and refilled in place; each refill is one more draw call.
        if (Rlgl.CheckRenderBatchLimit(3)) _flushes++;
        // Room for all three vertices was checked above, so a refill cannot split a triangle.
        V(a, ca); V(b, cb); V(c, cc);
    }

    private static void V(Vector3 p, Rgba c)
    {
        // The one place where positions are converted by WorldFrame.Point; the geometry above
        // works in the engine's own coordinates, so converting earlier would apply it twice.
        var q = WorldFrame.Point(p);
        Rlgl.Color4f(Math.Clamp(c.R, 0, 1), Math.Clamp(c.G, 0, 1), Math.Clamp(c.B, 0, 1), Math.Clamp(c.A, 0, 1));
        Rlgl.Vertex3f(q.X, q.Y, q.Z);
    }

    private void QuadAround(Vector3 center, Vector3 halfX, Vector3 halfY, Rgba c)
    {
        // The corners run a, b, e, d around the quad, and both triangles share the diagonal from a
        // to e. The two vectors are half extents, so the quad is twice as wide and high.
        var a = center - halfX - halfY; var b = center + halfX - halfY;
        var d = center - halfX + halfY; var e = center + halfX + halfY;
        Tri(a, c, b, c, e, c);
        Tri(a, c, e, c, d, c);
    }

    private void DrawParticles(ParticleSystem ps)
    {
        var alive = ps.Alive;
        for (var i = 0; i < alive.Length; i++)
        {
            ref readonly var p = ref alive[i];
            float h = p.Size * 0.5f;
            if (h <= 0f || p.Color.A <= 0f) continue;
            switch (ps.Shape)
            {
                case ParticleShape.Cube:
                    DrawCube(p.Position, h, p.Rotation, p.Color);
                    break;
                // A spark is stretched along its velocity: size 0.2 gives h = 0.1 and a streak 0.4
                // long and 0.07 wide. Below a speed of about 0.001 there is no usable direction to
                // normalize, so it falls to the default square.
                case ParticleShape.Spark when p.Velocity.LengthSquared() > 1e-6f:
                {
                    var along = Vector3.Normalize(p.Velocity);
                    var side = Side(along, p.Position) * (h * 0.35f);
                    QuadAround(p.Position, side, along * (h * 2f), p.Color);
                    break;
                }
                case ParticleShape.Confetti:
                {
                    float s = MathF.Sin(p.Rotation), c = MathF.Cos(p.Rotation);
                    // Turns the camera's axes by the particle's rotation, so the piece spins while
                    // facing the viewer; 0.55 makes it oblong.
                    var ax = (_right * c + _up * s) * h;
                    var ay = (_up * c - _right * s) * (h * 0.55f);
                    QuadAround(p.Position, ax, ay, p.Color);
                    break;
                }
                default:
                    QuadAround(p.Position, _right * h, _up * h, p.Color);
                    break;
            }
        }
    }

    private void DrawCube(Vector3 c, float h, float rotation, Rgba color)
    {
        // One angle drives both yaw and a slower pitch, so the cube tumbles instead of spinning
        // about one axis.
        var q = Quaternion.CreateFromYawPitchRoll(rotation, rotation * 0.7f, 0f);
        var x = Vector3.Transform(Vector3.UnitX, q) * h;
        var y = Vector3.Transform(Vector3.UnitY, q) * h;
        var z = Vector3.Transform(Vector3.UnitZ, q) * h;
        // Three shades stand in for lighting on tiny cubes.
        QuadAround(c + y, x, z, color);
        QuadAround(c - y, x, z, color * 0.6f);
        QuadAround(c + x, y, z, color * 0.8f);
        QuadAround(c - x, y, z, color * 0.8f);
        QuadAround(c + z, x, y, color * 0.7f);
        QuadAround(c - z, x, y, color * 0.7f);
    }

    /// <summary>Unit vector across a ribbon running along dir, flat to the camera.</summary>
    private Vector3 Side(Vector3 dir, Vector3 at)
    {
        // The cross product is perpendicular to both the ribbon and the view line. It shrinks to
        // nothing when the ribbon points straight at the camera, where the camera's right axis
        // stands in to avoid dividing by zero.
        var s = Vector3.Cross(dir, _camPos - at);
        float len = s.Length();
        return len > 1e-6f ? s / len : _right;
    }

    private void Ribbon(Vector3 a, float wa, Rgba ca, Vector3 b, float wb, Rgba cb)
    {
        var dir = b - a;
        // Points that nearly coincide give no direction, so the segment is skipped.
        if (dir.LengthSquared() < 1e-10f) return;
        // Widths are full widths, hence the half, and each end gets its own side vector because
        // the view line differs between them.
        var sa = Side(dir, a) * (wa * 0.5f);
        var sb = Side(dir, b) * (wb * 0.5f);
        Tri(a - sa, ca, a + sa, ca, b + sb, cb);
        Tri(a - sa, ca, b + sb, cb, b - sb, cb);
    }

    private void DrawTrail(TrailRenderer t)
    {
        // The floor keeps a trail time of zero from dividing by zero below.
        float life = Math.Max(t.Time, 1e-4f);
        // Starts at the object's current position with age 0, so the trail stays attached to it as
        // it moves.
        var (prev, prevAge) = (t.Transform.Position, 0f);
        for (var i = 0; i < t.PointCount; i++)
        {
            var (p, age) = t.GetPoint(i);
            // Age sets the fade: with a time of 0.5, a point aged 0.25 gets k = 0.5, halfway
            // between start and end width and colour. Older points are held at the end values.
            float k0 = Math.Clamp(prevAge / life, 0, 1), k1 = Math.Clamp(age / life, 0, 1);
            Ribbon(prev, Lerp(t.StartWidth, t.EndWidth, k0), Rgba.Lerp(t.StartColor, t.EndColor, k0),
                   p, Lerp(t.StartWidth, t.EndWidth, k1), Rgba.Lerp(t.StartColor, t.EndColor, k1));
            prev = p; prevAge = age;
        }
    }

    private void DrawLine(LineRenderer l)
    {
        int n = l.PositionCount;
        var prev = l.WorldPoint(0);
        for (var i = 1; i < n; i++)
        {
            var p = l.WorldPoint(i);
            // The blend goes by point index, not by distance: three points give 0 to 0.5, then 0.5
            // to 1. Collect guarantees n is at least 2, so n - 1 is not zero.
            float k0 = (i - 1f) / (n - 1), k1 = (float)i / (n - 1);
            Ribbon(prev, Lerp(l.StartWidth, l.EndWidth, k0), Rgba.Lerp(l.StartColor, l.EndColor, k0),
                   p, Lerp(l.StartWidth, l.EndWidth, k1), Rgba.Lerp(l.StartColor, l.EndColor, k1));
            prev = p;
        }
    }

    private void DrawSprite(SpriteRenderer s)
    {
        var tr = s.Transform;
        var c = tr.Position;
        var scale = tr.LossyScale;
        Vector3 ax, az;
        // A camera-facing sprite takes its height from scale Y; otherwise it lies in the object's
        // right-forward plane and takes its length from scale Z.
        if (s.FaceCamera) { ax = _right * scale.X; az = _up * scale.Y; }
        else { ax = tr.Right * scale.X; az = tr.Forward * scale.Z; }
        float hw = s.Size.X * 0.5f, hl = s.Size.Y * 0.5f;
        // Without an end colour the shape is uniform; a quad uses only the main colour.
        var end = s.EndColor ?? s.Color;
        switch (s.Shape)
        {
            case SpriteShape.Quad:
                QuadAround(c, ax * hw, az * hl, s.Color);
                break;
            case SpriteShape.Disc:
            case SpriteShape.Ring:
            {
                // The ring's hole reaches 78% of the radius, leaving the outer 22% as its band.
                float inner = s.Shape == SpriteShape.Ring ? 0.78f : 0f;
                for (var i = 0; i < DiscSegments; i++)
                {
                    // Each end angle is computed just as the next start angle, so neighbouring
                    // segments meet without a gap.
                    float a0 = i * MathF.Tau / DiscSegments, a1 = (i + 1) * MathF.Tau / DiscSegments;
                    var o0 = ax * (MathF.Cos(a0) * hw) + az * (MathF.Sin(a0) * hl);
                    var o1 = ax * (MathF.Cos(a1) * hw) + az * (MathF.Sin(a1) * hl);
                    if (inner == 0f) Tri(c, s.Color, c + o0, end, c + o1, end);
                    else
                    {
                        Tri(c + o0 * inner, s.Color, c + o0, end, c + o1, end);
                        Tri(c + o0 * inner, s.Color, c + o1, end, c + o1 * inner, s.Color);
                    }
                }
                break;
            }
            case SpriteShape.Cone:
            {
                // Apex at the object, opening along its forward to the full width at the far end.
                float spread = MathF.Atan2(hw, s.Size.Y);
                for (var i = 0; i < ConeSegments; i++)
                {
                    // Sweeps evenly from -spread to +spread: a half width equal to the length
                    // gives 45 degrees each way, in ten steps of 9.
                    float a0 = -spread + 2 * spread * i / ConeSegments, a1 = -spread + 2 * spread * (i + 1) / ConeSegments;
                    // Sine goes across and cosine forward, so the far edge is an arc at distance
                    // Size.Y, before scale.
                    var d0 = (ax * MathF.Sin(a0) + az * MathF.Cos(a0)) * s.Size.Y;
                    var d1 = (ax * MathF.Sin(a1) + az * MathF.Cos(a1)) * s.Size.Y;
                    Tri(c, s.Color, c + d0, end, c + d1, end);
                }
                break;
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Nothing to release: the vertices go through raylib's own batch.
    /// </summary>
    public void Dispose() { }
}
