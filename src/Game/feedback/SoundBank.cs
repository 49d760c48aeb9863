/*
 * Synthesises the game's audio clips from layered tones and filtered noise. Each public property
 * builds its clip, or the whole table, on first read and keeps it in a static field, so later
 * reads return the same object. The private builders start a Synth with the clip's length in
 * seconds, add layers that each have a start and a length, and end with Build. AddCheer and
 * Whistle add layers to a Synth they are given, which lets two sounds share one clip.
 */
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Every sound of the game, made in code once per run. The clips never change, so scenes share
/// them and the device loads each once.
/// </summary>
public static class SoundBank
{
    /// <summary>
    /// A clip's position is the number callers ask for: CoinScript passes 0 for the coin ping. Add
    /// new clips at the end, because reordering changes what existing callers play.
    /// </summary>
    private static AudioClip[]? _table;
    /// <summary>
    /// Null until first read, so the cost of synthesis falls on whoever reads the property first.
    /// </summary>
    private static AudioClip? _whoosh, _catch, _run;

    /// <summary>The effects' sound table, indices 0..9 as the callers use them.</summary>
    public static AudioClip[] Table => _table ??= new[]
    {
        CoinPing(), RewardChime(), Thump(), StackPop(), Tackle(),
        WhistleAndCheer(), Crack(), Whoop("flip-male", 240), CrowdCheer(), Whoop("flip-female", 420),
    };

    /// <summary>
    /// The noise band keeps its lower edge at 400 Hz while the upper one climbs from 900 to 3500,
    /// so the sound brightens as it passes.
    /// </summary>
    public static AudioClip Whoosh => _whoosh ??= new Synth(0.32f)
        .Noise(0, 0.32f, 0.9f, attack: 0.09f, decay: 0.09f, lowHz: 400, highHz: 900, highHzEnd: 3500, seed: 11)
        .Build("whoosh", 0.7f);

    /// <summary>
    /// Two falling tones give the body, and a noise burst of 0.04 s marks the moment of contact.
    /// </summary>
    public static AudioClip Catch => _catch ??= new Synth(0.14f)
        .Tone(0, 0.14f, 520, 300, 0.8f, attack: 0.002f, decay: 0.03f)
        .Tone(0, 0.14f, 110, 70, 0.9f, attack: 0.002f, decay: 0.04f)
        .Noise(0, 0.04f, 0.5f, decay: 0.01f, highHz: 3000, seed: 12)
        .Build("catch", 0.8f);

    /// <summary>Two soft footfalls on turf, seamless when looped.</summary>
    public static AudioClip RunLoop => _run ??= new Synth(0.56f)
        .Noise(0.00f, 0.12f, 0.8f, attack: 0.004f, decay: 0.03f, lowHz: 80, highHz: 700, seed: 21)
        .Tone(0.00f, 0.1f, 90, 60, 0.5f, decay: 0.03f)
        .Noise(0.28f, 0.12f, 0.7f, attack: 0.004f, decay: 0.03f, lowHz: 80, highHz: 650, seed: 22)
        .Tone(0.28f, 0.1f, 85, 58, 0.45f, decay: 0.03f)
        .LoopFade()
        .Build("run", 0.45f);

    /// <summary>
    /// The second note starts at 0.06 s, before the first ends at 0.08, so there is no gap between
    /// them. It is a fifth higher (1975.5 / 1318.5 is about 1.5), with a fainter octave on top. Its
    /// 0.29 s end exactly at the clip's 0.35; when retiming a layer, keep start plus length within
    /// the clip.
    /// </summary>
    private static AudioClip CoinPing() => new Synth(0.35f)
        .Tone(0, 0.08f, 1318.5f, 1318.5f, 0.6f, attack: 0.001f, decay: 0.05f)
        .Tone(0.06f, 0.29f, 1975.5f, 1975.5f, 0.7f, attack: 0.001f, decay: 0.09f)
        .Tone(0.06f, 0.29f, 3951f, 3951f, 0.15f, attack: 0.001f, decay: 0.04f)
        .Build("coin");

    /// <summary>
    /// Three notes of a major chord enter 0.07 s apart, roughly in the ratio 4:5:6. The last rings
    /// longest, to 0.14 + 0.41 = 0.55 s, doubled an octave up at 3136 Hz.
    /// </summary>
    private static AudioClip RewardChime() => new Synth(0.55f)
        .Tone(0.00f, 0.3f, 1046.5f, 1046.5f, 0.5f, attack: 0.002f, decay: 0.1f, wave: Waveform.Triangle)
        .Tone(0.07f, 0.3f, 1318.5f, 1318.5f, 0.5f, attack: 0.002f, decay: 0.1f, wave: Waveform.Triangle)
        .Tone(0.14f, 0.41f, 1568f, 1568f, 0.6f, attack: 0.002f, decay: 0.14f, wave: Waveform.Triangle)
        .Tone(0.14f, 0.41f, 3136f, 3136f, 0.12f, attack: 0.002f, decay: 0.08f)
        .Build("reward");

    /// <summary>
    /// The drop from 140 to 45 Hz carries the weight; the noise lasts only 0.06 s and sharpens the
    /// start.
    /// </summary>
    private static AudioClip Thump() => new Synth(0.3f)
        .Tone(0, 0.3f, 140, 45, 1f, attack: 0.002f, decay: 0.08f)
        .Noise(0, 0.06f, 0.7f, decay: 0.015f, highHz: 1800, seed: 31)
        .Build("thump");

    private static AudioClip StackPop() => new Synth(0.25f)
        .Tone(0, 0.25f, 260, 80, 0.9f, attack: 0.001f, decay: 0.05f, wave: Waveform.Triangle)
        .Noise(0, 0.1f, 0.8f, decay: 0.025f, lowHz: 300, highHz: 4000, seed: 41)
        .Build("stack-hit");

    /// <summary>
    /// The second noise enters 0.05 s late and swells over 0.06 s, so it trails the impact instead
    /// of covering it. The two noises use different seeds to keep them from being the same signal.
    /// </summary>
    private static AudioClip Tackle() => new Synth(0.5f)
        .Tone(0, 0.4f, 95, 40, 1f, attack: 0.002f, decay: 0.12f)
        .Noise(0, 0.12f, 0.9f, decay: 0.035f, highHz: 900, seed: 51)
        .Noise(0.05f, 0.45f, 0.35f, attack: 0.06f, decay: 0.15f, lowHz: 300, highHz: 1200, seed: 52)
        .Build("tackle");

    // A referee's pea whistle: a steady high tone trilled by the pea.
    private static Synth Whistle(Synth s, float at) => s
        .Tone(at, 0.5f, 2700, 2750, 0.55f, attack: 0.01f, decay: 2f, vibratoHz: 28, vibratoDepth: 0.03f)
        .Noise(at, 0.5f, 0.08f, attack: 0.01f, decay: 2f, lowHz: 2000, highHz: 5000, seed: 61);

    private static AudioClip WhistleAndCheer()
    {
        // The length has to cover the cheer: 0.25 + 1.05 = 1.3 s. The cheer enters halfway through
        // the 0.5 s whistle, so the two overlap.
        var s = new Synth(1.3f);
        AddCheer(s, 0.25f, 1.05f, 71);
        // Whistle adds to the same Synth that already holds the cheer and returns it, so Build
        // renders both.
        return Whistle(s, 0).Build("whistle-cheer");
    }

    /// <summary>
    /// High noise that dies within a few hundredths of a second makes the snap, and a square tone
    /// falling from 700 to 300 Hz gives it an edge.
    /// </summary>
    private static AudioClip Crack() => new Synth(0.2f)
        .Noise(0, 0.2f, 1f, attack: 0.001f, decay: 0.03f, lowHz: 900, highHz: 6000, seed: 81)
        .Tone(0, 0.05f, 700, 300, 0.5f, attack: 0.001f, decay: 0.012f, wave: Waveform.Square)
        .Build("crack");

    /// <summary>A rising voice-like "whoop": a glide with a few harmonics.</summary>
    private static AudioClip Whoop(string name, float baseHz) => new Synth(0.42f)
        .Tone(0, 0.42f, baseHz, baseHz * 1.9f, 0.6f, attack: 0.03f, decay: 0.3f, wave: Waveform.Triangle, vibratoHz: 6, vibratoDepth: 0.015f)
        .Tone(0, 0.42f, baseHz * 2, baseHz * 3.8f, 0.25f, attack: 0.03f, decay: 0.25f)
        .Tone(0, 0.42f, baseHz * 3, baseHz * 5.7f, 0.1f, attack: 0.03f, decay: 0.2f)
        .Build(name, 0.75f);

    private static AudioClip CrowdCheer()
    {
        var s = new Synth(1.0f);
        // AddCheer uses this seed and the next one, so seeds of separate cheers should differ by
        // at least 2.
        AddCheer(s, 0, 1.0f, 91);
        return s.Build("cheer", 0.7f);
    }

    // Many voices of band-limited noise swelling in and dying away read as a crowd.
    private static void AddCheer(Synth s, float at, float length, int seed)
    {
        // Attack and decay are fractions of the length, so a longer cheer keeps the same shape: at
        // 1.0 s it swells for 0.3 s, at 1.05 s for 0.315.
        s.Noise(at, length, 0.8f, attack: length * 0.3f, decay: length * 0.5f, lowHz: 300, highHz: 1600, seed: seed);
        s.Noise(at, length, 0.3f, attack: length * 0.35f, decay: length * 0.45f, lowHz: 800, highHz: 2600, seed: seed + 1);
        for (var v = 0; v < 5; v++)
        {
            // Voices sit at 300, 390, 480, 570 and 660 Hz. Each starts 0.03 s after the one before
            // and is shorter by the same amount, so all end together; the last starts 0.12 s late,
            // so length must stay above that. Their vibrato runs from 5 to 9 Hz, which keeps them
            // from wobbling in step.
            float f = 300 + 90 * v;
            s.Tone(at + 0.03f * v, length - 0.03f * v, f, f * 1.15f, 0.05f, attack: length * 0.3f, decay: length * 0.4f,
                wave: Waveform.Saw, vibratoHz: 5 + v, vibratoDepth: 0.03f);
        }
    }
}
