namespace PixelSiege.ContentGen;

internal enum Wave
{
    Square25,
    Square50,
    Triangle,
    Sine,
    Noise,
}

/// <summary>
/// A tiny additive chip synth writing into one mono buffer. In looping mode a note's tail that
/// runs past the end wraps round to the start, so the clip loops without a seam.
/// </summary>
internal sealed class Synth(int sampleRate, double seconds, bool looping)
{
    private const double Attack = 0.004;
    private uint noiseState = 0x9E3779B9;

    public int SampleRate { get; } = sampleRate;

    public float[] Samples { get; } = new float[(int)Math.Round(seconds * sampleRate)];

    /// <summary>Adds one note; the pitch glides from <paramref name="freqStart"/> to <paramref name="freqEnd"/> over its length.</summary>
    public void Tone(double start, double length, double freqStart, double freqEnd, Wave wave, float volume, double release = 0.03, double decay = 0)
    {
        var total = (int)((length + release) * SampleRate);
        var first = (int)Math.Round(start * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < total; i++)
        {
            var t = (double)i / SampleRate;
            var freq = freqStart + ((freqEnd - freqStart) * Math.Min(t / length, 1));
            phase = (phase + (freq / SampleRate)) % 1.0;
            var env = Math.Min(t / Attack, 1) * Math.Exp(-decay * t) * (t <= length ? 1 : 1 - ((t - length) / release));
            var index = first + i;
            if (looping)
                index %= Samples.Length;
            else if (index >= Samples.Length)
                break;
            Samples[index] += (float)(volume * env * Sample(wave, phase));
        }
    }

    /// <summary>Scales the buffer so its loudest sample sits at <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var max = Samples.Max(Math.Abs);
        if (max > 0)
            for (var i = 0; i < Samples.Length; i++)
                Samples[i] *= peak / max;
    }

    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    private double Sample(Wave wave, double phase) => wave switch
    {
        Wave.Square25 => phase < 0.25 ? 1 : -1,
        Wave.Square50 => phase < 0.5 ? 1 : -1,
        Wave.Triangle => 1 - (4 * Math.Abs(phase - 0.5)),
        Wave.Sine => Math.Sin(phase * 2 * Math.PI),
        _ => NextNoise(),
    };

    // xorshift32: fixed seed, so every run writes the same bytes.
    private double NextNoise()
    {
        noiseState ^= noiseState << 13;
        noiseState ^= noiseState >> 17;
        noiseState ^= noiseState << 5;
        return (noiseState / (double)uint.MaxValue * 2) - 1;
    }
}
