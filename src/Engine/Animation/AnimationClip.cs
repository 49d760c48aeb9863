namespace Gridiron.Engine;

/// <summary>The channels a clip writes; a rig decides what each channel moves.</summary>
public sealed class Pose
{
    public Pose(int channels) => Values = new float[channels];
    public float[] Values { get; }
    public float this[int i] { get => Values[i]; set => Values[i] = value; }

    public void CopyFrom(Pose other) => Array.Copy(other.Values, Values, Math.Min(Values.Length, other.Values.Length));

    /// <summary>Moves every channel a fraction w of the way towards other.</summary>
    public void BlendTowards(Pose other, float w, int angleMask = 0)
    {
        var a = Values; var b = other.Values;
        int n = Math.Min(a.Length, b.Length);
        for (var i = 0; i < n; i++)
        {
            // Angle channels take the short way round, so a finished somersault does not unwind.
            float d = (angleMask & (1 << i)) != 0 ? MathX.DeltaAngle(a[i], b[i]) : b[i] - a[i];
            a[i] += d * w;
        }
    }
}

/// <summary>Writes the pose of a normalised time (0..1 over one play of the clip) into a pose.</summary>
public delegate void PoseSampler(float normalizedTime, Pose into);

/// <summary>A procedural clip: a length in seconds, looping or not, and the function that poses it.</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop, PoseSampler sample)
    {
        Name = name;
        Length = MathF.Max(length, 1e-3f);
        Loop = loop;
        Sample = sample;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
    public PoseSampler Sample { get; }
}

/// <summary>A clip played by a float parameter's value: the two nearest clips are blended.</summary>
public sealed class BlendTree
{
    public BlendTree(string parameter, params (float threshold, AnimationClip clip)[] children)
    {
        Parameter = parameter;
        Children = children;
    }

    public string Parameter { get; }
    public (float threshold, AnimationClip clip)[] Children { get; }
}
