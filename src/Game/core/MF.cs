using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Vector, angle, rounding, random and scene-object helpers shared by the whole game. Angles in degrees.</summary>
public static class MF
{
    public static Vector3 ChangeX(float x, Vector3 v) => new(x, v.Y, v.Z);
    public static Vector3 ChangeY(float y, Vector3 v) => new(v.X, y, v.Z);
    public static Vector3 ChangeZ(float z, Vector3 v) => new(v.X, v.Y, z);

    public static Vector4 V4ChangeR(float r, Vector4 v) => new(r, v.Y, v.Z, v.W);
    public static Vector4 V4ChangeG(float g, Vector4 v) => new(v.X, g, v.Z, v.W);
    public static Vector4 V4ChangeB(float b, Vector4 v) => new(v.X, v.Y, b, v.W);
    public static Vector4 V4ChangeA(float a, Vector4 v) => new(v.X, v.Y, v.Z, a);

    public static Vector3 NullifyX(Vector3 v) => new(0, v.Y, v.Z);
    public static Vector3 NullifyY(Vector3 v) => new(v.X, 0, v.Z);
    public static Vector3 NullifyZ(Vector3 v) => new(v.X, v.Y, 0);

    public static Vector2 V2XZ(Vector3 v) => new(v.X, v.Z);
    public static Vector2 V2XY(Vector3 v) => new(v.X, v.Y);
    public static Vector2 V2YZ(Vector3 v) => new(v.Y, v.Z);

    /// <summary>Not clamped.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static Vector3 Median(Vector3 v0, Vector3 v1) => (v0 + v1) / 2f;

    /// <summary>From v1 towards v0, unit length (zero when they coincide).</summary>
    public static Vector3 Direction(Vector3 v0, Vector3 v1) => MathX.Normalized(v0 - v1);

    public static float Sin(float angle) => MathF.Sin(angle * MathX.Deg2Rad);
    public static float Cos(float angle) => MathF.Cos(angle * MathX.Deg2Rad);
    public static float SinShift(float angle) => (Sin(angle) + 1f) / 2f;

    /// <summary>One wrap only: 350 is −10, but −350 stays.</summary>
    public static float NormalAngle(float raw) => raw > 180f ? raw - 360f : raw;
    public static Vector3 NormalAngleV3(Vector3 v) => new(NormalAngle(v.X), NormalAngle(v.Y), NormalAngle(v.Z));

    public static bool IsBetween(float val, float min, float max) => min <= val && val <= max;
    public static bool isEven(int i) => (i & 1) == 0;
    public static int GetSign(int i) => i == 0 ? -1 : 1;
    public static int LoopInc(int current, int length) => current < length - 1 ? current + 1 : 0;
    public static int LoopInteger(int raw, int clampMax) => clampMax == 0 ? raw : raw % clampMax;

    public static float RangeF(float mn, float mx) => Rng.Range(mn, mx);
    public static int RangeI(int mn, int mx) => Rng.Range(mn, mx);
    public static int Self(int count) => Rng.Range(0, count);
    public static bool randomBool() => Rng.Range(0, 2) == 0;
    public static int randomSign() => Rng.Range(0, 2) != 0 ? 1 : -1;
    /// <summary>A p-percent chance.</summary>
    public static bool randomChance(float p) => Rng.Range(0, 100) < p;
    public static float RangeFloat(Vector2 r) => ShortFloat(Rng.Range(r.X, r.Y));
    public static float RangeFloat(ReadOnlySpan<float> r) => ShortFloat(Rng.Range(r[0], r[1]));
    public static int RangeInt(ReadOnlySpan<int> r) => Rng.Range(r[0], r[1]);
    public static int RangeInt(Vector2 r) => Rng.Range((int)r.X, (int)r.Y);
    public static float DoubleRange(float f) => ShortFloat(Rng.Range(-f, f));

    /// <summary>Rounds to that many decimals, halves to even. The scale is a 32-bit integer, so 9 is the most that works.</summary>
    public static float Truncate(float f, int maxDecimalCount)
    {
        int s = unchecked((int)Math.Pow(10, Math.Clamp(maxDecimalCount, 0, 10)));
        return MathF.Round(f * s, MidpointRounding.ToEven) / s;
    }

    public static float ShortFloat(float f) => MathF.Round(f * 100f, MidpointRounding.ToEven) / 100f;

    public static Vector3 QuadraticLerp(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        var ab = a + (b - a) * t;
        var bc = b + (c - b) * t;
        return ab + (bc - ab) * t;
    }

    public static Vector3 CubicCurve(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        var p = QuadraticLerp(a, b, c, t);
        var q = QuadraticLerp(b, c, d, t);
        return p + (q - p) * t;
    }

    /// <summary>popCount distinct numbers of 0 … length − 1, drawn at random; ascending when sort.</summary>
    public static List<int> RandomPopNumbers(int popCount, int length, bool sort)
    {
        length = Math.Max(0, length);
        var picks = new int[Math.Max(0, Math.Min(popCount, length))];
        RandomPopNumbers(length <= 256 ? stackalloc int[length] : new int[length], picks);
        var result = new List<int>(picks);
        if (sort) result.Sort();
        return result;
    }

    /// <summary>picks.Length distinct numbers of 0 … pool.Length − 1, drawn at random in that order; pool is scratch. Draws as the list form does.</summary>
    public static void RandomPopNumbers(Span<int> pool, Span<int> picks)
    {
        for (var i = 0; i < pool.Length; i++) pool[i] = i;
        int left = pool.Length;
        for (var k = 0; k < picks.Length; k++)
        {
            int at = Rng.Range(0, left);
            picks[k] = pool[at];
            pool.Slice(at + 1, left - at - 1).CopyTo(pool.Slice(at));
            left--;
        }
    }

    /// <summary>Distinct numbers of 0 … length − 1 outside excl, in the order drawn; stops early if the pool runs dry.</summary>
    public static List<int> RandomPopNumbersExcl(int popCount, int length, IReadOnlyCollection<int> excl)
    {
        var pool = new List<int>(Math.Max(0, length));
        for (var i = 0; i < length; i++) if (!excl.Contains(i)) pool.Add(i);
        var result = new List<int>(Math.Max(0, popCount));
        for (var k = 0; k < popCount && pool.Count > 0; k++)
        {
            int at = Rng.Range(0, pool.Count);
            result.Add(pool[at]);
            pool.RemoveAt(at);
        }
        return result;
    }

    public static void AddRandomRangeToList(List<int> orig, int count, int rangeTo) =>
        orig.AddRange(RandomPopNumbers(count, rangeTo, false));

    /// <summary>Points over a horizontal disc, centre first and the last on the rim (a sunflower spiral).</summary>
    public static List<Vector3> DistributePos(Vector3 center, int count, float radius)
    {
        var list = new List<Vector3>(Math.Max(0, count));
        if (count <= 0) return list;
        if (count == 1) { list.Add(center); return list; }
        for (var i = 0; i < count; i++)
        {
            float r = radius * MathF.Sqrt((float)i / (count - 1));
            float theta = i * 10.159911f;
            list.Add(center + new Vector3(MathF.Cos(theta) * r, 0, MathF.Sin(theta) * r));
        }
        return list;
    }

    /// <summary>dir turned by angle about the axis towards, the axis taken in dir's own frame.</summary>
    public static Vector3 DirToRotatedDir(Vector3 dir, Vector3 towards, float angle) =>
        Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(dir, Vector3.UnitY) * MathX.AngleAxis(angle, towards));

    /// <summary>Pushes each body away from center with a force drawn in ±25 % of force.</summary>
    public static void ApplyExplosion(IEnumerable<Rigidbody?> rbs, Vector3 center, float force)
    {
        foreach (var rb in rbs)
        {
            if (rb is null) continue;
            var dir = MathX.Normalized(rb.Transform.Position - center);
            rb.AddImpulse(dir * ExplosionForce(force));
        }
    }

    /// <summary>One piece's push from a blast of the given force: drawn in ±25 % of it.</summary>
    public static float ExplosionForce(float force) => Rng.Range(0.75f * force, 1.25f * force);

    /// <summary>
    /// Sizes the object's box collider (added when missing) to its own origin and the render
    /// bounds of its children. Characters have no skinned renderer here: with skinMesh their
    /// body, the first mesh renderer, is the only one measured.
    /// </summary>
    public static BoxCollider FitColliderToChildren(SceneObject parentObject, bool skinMesh)
    {
        var t = parentObject.Transform;
        var pose = ZeroPose(t);

        var box = parentObject.GetComponent<BoxCollider>() ?? parentObject.AddComponent<BoxCollider>();
        Vector3 min = Vector3.Zero, max = Vector3.Zero;
        var renderers = parentObject.GetComponentsInChildren<MeshRenderer>();
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh is { } mesh) Encapsulate(renderers[i].Transform.LocalToWorld, mesh.Bounds, ref min, ref max);
            if (skinMesh) break;
        }
        box.Center = (min + max) / 2f;
        box.Size = max - min;

        RestorePose(t, pose);
        return box;
    }

    /// <summary>
    /// The zero-and-restore a fit puts the pose through, on its own: an object whose box was fitted
    /// ahead takes it when placed, so it stands where one fitted there would, to the last bit.
    /// </summary>
    public static void RoundTripPose(Transform t) => RestorePose(t, ZeroPose(t));

    private static (Vector3 Position, Vector3 Euler, Vector3 Scale) ZeroPose(Transform t)
    {
        var pose = (t.Position, t.EulerAngles, t.LocalScale);
        t.Position = Vector3.Zero;
        t.EulerAngles = Vector3.Zero;
        t.LocalScale = Vector3.One;
        return pose;
    }

    private static void RestorePose(Transform t, (Vector3 Position, Vector3 Euler, Vector3 Scale) pose)
    {
        t.Position = pose.Position;
        t.EulerAngles = pose.Euler;
        t.LocalScale = pose.Scale;
    }

    private static void Encapsulate(Matrix4x4 m, (Vector3 min, Vector3 max) b, ref Vector3 min, ref Vector3 max)
    {
        for (var c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? b.min.X : b.max.X, (c & 2) == 0 ? b.min.Y : b.max.Y, (c & 4) == 0 ? b.min.Z : b.max.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }

    /// <summary>A new empty object at local zero with unit scale, under parent or at the root.</summary>
    public static SceneObject EmptyObject(string name, Transform? parent = null)
    {
        var o = CurrentScene.CreateObject(name, parent);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalScale = Vector3.One;
        return o;
    }

    public static void ResetTransformValues(Transform t)
    {
        t.LocalScale = Vector3.One;
        t.LocalEulerAngles = Vector3.Zero;
    }

    public static void ClearColliders(SceneObject g)
    {
        var colliders = g.GetComponentsInChildren<Collider>(includeInactive: true);
        foreach (var c in colliders) g.Scene.Destroy(c);
    }

    public static void MakeKinematic(Rigidbody? rb, bool b)
    {
        if (rb is null) return;
        rb.IsKinematic = b;
        rb.UseGravity = !b;
    }

    public static void MakeFullDynamic(Rigidbody? rb)
    {
        if (rb is null) return;
        rb.IsKinematic = false;
        rb.UseGravity = true;
        if (rb.GetComponent<Collider>() is { } col)
        {
            col.Enabled = true;
            col.IsTrigger = false;
        }
    }

    /// <summary>The colour of "#" + st (RGB, RGBA, RRGGBB or RRGGBBAA); white when st is not one.</summary>
    public static Rgba HexToColor(string st) => Rgba.TryParseHex("#" + st, out var c) ? c : Rgba.White;

    /// <summary>Replaces hue (which 0), saturation (1) or value (any other) with val; value may exceed 1, alpha is 1.</summary>
    public static Rgba ChangeHSV(Rgba col, float val, int which)
    {
        RgbToHsv(col, out float h, out float s, out float v);
        if (which == 0) h = val;
        else if (which == 1) s = val;
        else v = val;
        return HsvToRgb(h, s, v);
    }

    public static void RgbToHsv(Rgba c, out float h, out float s, out float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        float min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float d = max - min;
        v = max;
        s = max > 0 ? d / max : 0;
        if (d <= 0) { h = 0; return; }
        if (max == c.R) h = (c.G - c.B) / d;
        else if (max == c.G) h = 2f + (c.B - c.R) / d;
        else h = 4f + (c.R - c.G) / d;
        h /= 6f;
        if (h < 0) h += 1f;
    }

    /// <summary>Hue wraps; saturation and value are not clamped, so value above 1 gives a bright colour.</summary>
    public static Rgba HsvToRgb(float h, float s, float v)
    {
        if (s == 0) return new Rgba(v, v, v);
        h -= MathF.Floor(h);
        float x = h * 6f;
        int sector = (int)MathF.Floor(x) % 6;
        float f = x - MathF.Floor(x);
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new Rgba(v, t, p),
            1 => new Rgba(q, v, p),
            2 => new Rgba(p, v, t),
            3 => new Rgba(p, q, v),
            4 => new Rgba(t, p, v),
            _ => new Rgba(v, p, q),
        };
    }

    private static MeshData? _debugSphere;

    /// <summary>A marker ball without collider: red for colIndex 0, grey otherwise.</summary>
    public static SceneObject DebugSphere(Vector3 pos, float scale, int colIndex)
    {
        if (_debugSphere is null)
        {
            var b = new MeshBuilder();
            b.Sphere(Vector3.Zero, 0.5f, 6, 8, Rgba.White);
            _debugSphere = b.ToMesh("debug sphere", isStatic: true);
        }
        var o = CurrentScene.CreateObject("DebugSphere");
        o.Transform.Position = pos;
        o.Transform.LocalScale = new Vector3(scale);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = _debugSphere;
        r.Material = new Material("debug", colIndex == 0 ? new Rgba(1, 0, 0) : new Rgba(0.5f, 0.5f, 0.5f));
        return o;
    }

    /// <summary>
    /// The closest transform to from, by a scan that only takes a strictly closer one and starts
    /// at 1000; the first entry when none is that close, null for an empty list.
    /// </summary>
    public static Transform? Nearest(Vector3 from, IReadOnlyList<Transform?> ts)
    {
        if (ts.Count == 0) return null;
        var best = ts[0];
        float bestDistance = 1000f;
        for (var i = 0; i < ts.Count; i++)
        {
            var t = ts[i];
            if (t is null) continue;
            float d = Vector3.Distance(from, t.Position);
            if (d < bestDistance) { bestDistance = d; best = t; }
        }
        return best;
    }

    public static Transform? Nearest(Transform from, IReadOnlyList<Transform?> ts) => Nearest(from.Position, ts);

    private static Scene CurrentScene => Scene.Current ?? throw new InvalidOperationException("No scene is loaded.");
}
