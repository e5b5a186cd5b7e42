/*
 * Composes the clips as sample buffers by layering tones on a Synth. BackgroundLoop walks the bars
 * of three parallel tables, adding melody, bass, chord and drums at times measured from the bar's
 * start, while Button and Close layer a couple of short tones. Normalize comes last in all three,
 * since it scales by the loudest sample of the finished mix.
 */
namespace PixelSiege.ContentGen;

/// <summary>The game's clips: a looping background tune and two interface blips.</summary>
internal static class Sounds
{
    public const int SampleRate = 22050;

    private const double Beat = 0.5; // 120 beats a minute
    private const double Eighth = Beat / 2;

    // One bar each, as note:eighths. C – Am – F – G twice, the second time climbing higher.
    private static readonly string[] Melody =
    [
        "E5:2 G5:2 C6:3 B5:1",
        "A5:2 E5:2 C5:2 E5:2",
        "F5:2 A5:2 C6:2 A5:1 G5:1",
        "G5:3 F5:1 E5:2 D5:2",
        "E5:1 G5:1 C6:2 D6:2 E6:2",
        "D6:2 C6:2 A5:2 E5:2",
        "F5:2 A5:2 G5:2 F5:2",
        "D5:2 G5:2 B4:2 D5:2",
    ];

    /// <summary>
    /// Indexed by the same bar number as Melody, as is ChordTones, so neither may have fewer
    /// entries.
    /// </summary>
    private static readonly string[] BassRoots = ["C3", "A2", "F2", "G2", "C3", "A2", "F2", "G2"];

    private static readonly string[] ChordTones = ["C4 E4 G4", "A3 C4 E4", "F3 A3 C4", "G3 B3 D4", "C4 E4 G4", "A3 C4 E4", "F3 A3 C4", "G3 B3 D4"];

    public static float[] BackgroundLoop()
    {
        // Four beats of 0.5 s make a 2 s bar, so eight bars give a 16 s loop of 352,800 samples.
        var bar = Beat * 4;
        var synth = new Synth(SampleRate, bar * Melody.Length, looping: true);
        for (var b = 0; b < Melody.Length; b++)
        {
            var barStart = b * bar;
            var t = barStart;
            foreach (var token in Melody[b].Split(' '))
            {
                var parts = token.Split(':');
                // "C6:3" lasts 3 × 0.25 = 0.75 s. The lengths in a bar must add up to 8, or the
                // tune drifts against the bass and drums, which are placed from barStart.
                var length = int.Parse(parts[1]) * Eighth;
                synth.Tone(t, length * 0.85, Freq(parts[0]), Freq(parts[0]), Wave.Square25, 0.16f, release: 0.05, decay: 1.2);
                t += length;
            }

            // Bass: root and its octave on eighths.
            var root = NoteNumber(BassRoots[b]);
            for (var e = 0; e < 8; e++)
            {
                // Even eighths play the root and odd ones 12 semitones higher: C3 alternates
                // between notes 48 and 60.
                var f = Synth.Midi(root + (e % 2 == 0 ? 0 : 12));
                synth.Tone(barStart + (e * Eighth), Eighth * 0.7, f, f, Wave.Triangle, 0.3f, release: 0.03);
            }

            // Quiet broken chord in sixteenths behind the tune.
            var chord = ChordTones[b].Split(' ').Select(Freq).ToArray();
            for (var s = 0; s < 16; s++)
            {
                // Doubling the frequency lifts the chord an octave. Three tones over 16 steps do
                // not divide evenly, so the bar ends on the first tone again.
                var f = chord[s % chord.Length] * 2;
                synth.Tone(barStart + (s * Eighth / 2), Eighth / 2 * 0.5, f, f, Wave.Square50, 0.035f, release: 0.02, decay: 8);
            }

            // Kick on beats 1 and 3, hat on the off-beats.
            for (var beat = 0; beat < 4; beat++)
            {
                var at = barStart + (beat * Beat);
                // The kick is a sine falling quickly from 150 to 45 Hz.
                if (beat % 2 == 0)
                    synth.Tone(at, 0.12, 150, 45, Wave.Sine, 0.45f, release: 0.02, decay: 18);
                // Noise ignores the phase, so the zero frequencies have no effect.
                synth.Tone(at + Eighth, 0.025, 0, 0, Wave.Noise, 0.06f, release: 0.01, decay: 60);
            }
        }
        synth.Normalize(0.8f);
        return synth.Samples;
    }

    public static float[] Button()
    {
        var synth = new Synth(SampleRate, 0.08, looping: false);
        synth.Tone(0, 0.004, 0, 0, Wave.Noise, 0.25f, release: 0.004);
        synth.Tone(0, 0.05, 900, 1700, Wave.Square50, 0.4f, release: 0.025, decay: 30);
        synth.Normalize(0.7f);
        return synth.Samples;
    }

    public static float[] Close()
    {
        var synth = new Synth(SampleRate, 0.12, looping: false);
        synth.Tone(0, 0.08, 620, 300, Wave.Square50, 0.4f, release: 0.035, decay: 18);
        // Runs at about half the pitch of the tone above, an octave below it.
        synth.Tone(0, 0.08, 310, 150, Wave.Triangle, 0.4f, release: 0.035, decay: 18);
        synth.Normalize(0.7f);
        return synth.Samples;
    }

    private static double Freq(string note) => Synth.Midi(NoteNumber(note));

    // "C5" -> 72, "A2" -> 45.
    private static int NoteNumber(string note)
    {
        // The spaces stand for the black keys, so a letter's index is its semitone above C: E is
        // 4, F is 5, B is 11.
        var step = "C D EF G A B".IndexOf(note[0], StringComparison.Ordinal);
        // For "A2" this is 9 + 12 × (2 + 1) = 45. The octave is one digit taken from the end, and
        // characters between it and the letter are ignored, so sharps cannot be written.
        return step + (12 * (note[^1] - '0' + 1));
    }
}
