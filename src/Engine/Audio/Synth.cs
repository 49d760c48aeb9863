namespace Gridiron.Engine;

public enum Waveform { Sine, Triangle, Square, Saw }

/// <summary>
/// Builds a clip from layered tones and noise bursts, each with its own attack and exponential
/// decay. Noise comes from a hash of the sample index, so a recipe always sounds the same.
/// </summary>
public sealed class Synth
{
    public const int DefaultRate = 22050;
    private readonly float[] _buf;
    private readonly int _rate;

    public Synth(float seconds, int sampleRate = DefaultRate)
    {
        _rate = sampleRate;
        _buf = new float[Math.Max(1, (int)(seconds * sampleRate))];
    }

    public float Seconds => (float)_buf.Length / _rate;

    /// <summary>A tone gliding exponentially from f0 to f1 Hz; vibrato depth is a fraction of the pitch.</summary>
    public Synth Tone(float start, float length, float f0, float f1, float amp, float attack = 0.005f, float decay = 0.1f,
        Waveform wave = Waveform.Sine, float vibratoHz = 0, float vibratoDepth = 0)
    {
        int s0 = (int)(start * _rate), n = (int)(length * _rate);
        double phase = 0;
        for (var i = 0; i < n && s0 + i < _buf.Length; i++)
        {
            float t = (float)i / _rate;
            float k = n > 1 ? (float)i / (n - 1) : 0;
            float f = f0 * MathF.Pow(f1 / f0, k);
            if (vibratoHz > 0) f *= 1 + vibratoDepth * MathF.Sin(MathF.Tau * vibratoHz * t);
            phase += f / _rate;
            float ph = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Triangle => 1 - 4 * MathF.Abs(ph - 0.5f),
                Waveform.Square => ph < 0.5f ? 1 : -1,
                Waveform.Saw => 2 * ph - 1,
                _ => MathF.Sin(MathF.Tau * ph),
            };
            if (s0 + i >= 0) _buf[s0 + i] += v * amp * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>Noise through a band (lowHz..highHz; 0 leaves that side open); the upper cutoff may sweep to highHzEnd.</summary>
    public Synth Noise(float start, float length, float amp, float attack = 0.002f, float decay = 0.05f,
        float lowHz = 0, float highHz = 0, float highHzEnd = -1, int seed = 1)
    {
        int s0 = (int)(start * _rate), n = (int)(length * _rate);
        float lp = 0, lp2 = 0, hpPrev = 0, hpOut = 0;
        float hpA = lowHz > 0 ? 1f / (1f + MathF.Tau * lowHz / _rate) : 0;
        for (var i = 0; i < n && s0 + i < _buf.Length; i++)
        {
            float t = (float)i / _rate;
            float x = Hash(i, seed);
            float cut = highHzEnd >= 0 && n > 1 ? highHz + (highHzEnd - highHz) * i / (n - 1) : highHz;
            if (cut > 0)
            {
                // Two poles: one alone leaves noise too hissy to read as a band.
                float a = 1f - MathF.Exp(-MathF.Tau * cut / _rate);
                lp += a * (x - lp);
                lp2 += a * (lp - lp2);
                x = lp2;
            }
            if (lowHz > 0)
            {
                hpOut = hpA * (hpOut + x - hpPrev);
                hpPrev = x;
                x = hpOut;
            }
            if (s0 + i >= 0) _buf[s0 + i] += x * amp * Envelope(t, length, attack, decay);
        }
        return this;
    }

    /// <summary>Fades both ends over a few milliseconds so a looping clip does not click.</summary>
    public Synth LoopFade(float seconds = 0.004f)
    {
        int n = Math.Min(_buf.Length / 2, (int)(seconds * _rate));
        for (var i = 0; i < n; i++)
        {
            float k = (float)i / n;
            _buf[i] *= k;
            _buf[^(i + 1)] *= k;
        }
        return this;
    }

    /// <summary>The clip, its peak scaled to peak.</summary>
    public AudioClip Build(string name, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in _buf) max = MathF.Max(max, MathF.Abs(v));
        var samples = (float[])_buf.Clone();
        if (max > 1e-6f)
            for (var i = 0; i < samples.Length; i++) samples[i] *= peak / max;
        return new AudioClip(name, samples, _rate);
    }

    // Linear attack, then exponential decay with time constant `decay`; a short release at the end.
    private static float Envelope(float t, float length, float attack, float decay)
    {
        float a = attack > 0 ? Math.Min(1f, t / attack) : 1f;
        float d = t > attack ? MathF.Exp(-(t - attack) / Math.Max(1e-4f, decay)) : 1f;
        float r = Math.Min(1f, (length - t) / 0.003f);
        return a * d * Math.Max(0, r);
    }

    private static float Hash(int i, int seed)
    {
        uint h = (uint)i * 0x9E3779B1u ^ (uint)seed * 0x85EBCA77u;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h / 2147483647.5f - 1f;
    }
}
