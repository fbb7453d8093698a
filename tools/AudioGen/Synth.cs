/*
 * Holds the building blocks of the synthesis: seeded random numbers, a sample buffer, envelopes,
 * waveforms and note writers. Voices.Note takes an Instrument, advances a phase sample by sample,
 * multiplies waveform by envelope and adds the result to a SampleBuffer. The buffer's Wraps flag
 * decides whether writes past the end are dropped or carried round, and whether Process and
 * AddSpace run once or three times. Notes add up in the buffer, so they are written first and
 * effects run over the whole afterwards.
 */
namespace AudioGen;

/// <summary>A small seeded generator, so every run makes the same sounds.</summary>
internal sealed class Rng
{
    /// <summary>
    /// Must not be zero: shifts and XORs of zero give zero, and the generator would be stuck there.
    /// </summary>
    private ulong _state;

    public Rng(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>
    /// Hashes the key by hand because string.GetHashCode differs between runs of a .NET program,
    /// which would change the sounds each time.
    /// </summary>
    public static Rng For(string key)
    {
        // FNV-1a over the key's characters.
        var hash = 14695981039346656037UL;
        foreach (var c in key)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return new Rng(hash);
    }

    /// <summary>0 (inclusive) to 1 (exclusive).</summary>
    public double Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 7;
        _state ^= _state << 17;
        // Keeps the top 53 bits, as many as a double holds exactly, so the result cannot round up
        // to 1.
        return (_state >> 11) * (1.0 / (1UL << 53));
    }

    public double Range(double min, double max) => min + ((max - min) * Next());

    /// <summary>
    /// Cuts down to 0 through count - 1; with a count of 4, a draw of 0.99 gives 3.
    /// </summary>
    public int Int(int count) => (int)(Next() * count);

    /// <summary>
    /// Costs one draw. An empty list gives index 0, which throws.
    /// </summary>
    public T Pick<T>(IReadOnlyList<T> items) => items[Int(items.Count)];

    /// <summary>White noise, −1 to 1.</summary>
    public float Noise() => (float)((Next() * 2.0) - 1.0);
}

/// <summary>
/// A mono buffer of float samples. A looping buffer wraps every write past its end to its start, so that a note's tail
/// sounds across the loop point and the loop is seamless.
/// </summary>
internal sealed class SampleBuffer
{
    public SampleBuffer(int length, bool wraps)
    {
        Samples = new float[length];
        Wraps = wraps;
    }

    /// <summary>
    /// Shared by all the synthesis code. The comb lengths in AddSpace are counted in samples, so
    /// changing the rate also changes the size of the room.
    /// </summary>
    public const int Rate = 22050;

    public float[] Samples { get; }

    public bool Wraps { get; }

    public int Length => Samples.Length;

    public void Add(long index, float value)
    {
        if (Wraps)
        {
            // The second remainder handles negative indexes, which C# leaves negative: -1 in a
            // buffer of 100 becomes 99.
            Samples[(int)(((index % Length) + Length) % Length)] += value;
        }
        else if (index >= 0 && index < Length)
        {
            Samples[index] += value;
        }
    }

    /// <summary>Scales the buffer so that its loudest sample is at <paramref name="peak"/>.</summary>
    public void Normalize(float peak)
    {
        var max = 0f;
        foreach (var s in Samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        // A silent buffer stays silent instead of being divided by zero.
        if (max < 1e-6f)
        {
            return;
        }

        var gain = peak / max;
        for (var i = 0; i < Samples.Length; i++)
        {
            Samples[i] *= gain;
        }
    }

    /// <summary>Runs <paramref name="effect"/> over the buffer; a looping buffer is run three times round, keeping the last, so the effect's state wraps too.</summary>
    public void Process(Func<float, float> effect)
    {
        var rounds = Wraps ? 3 : 1;
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < Samples.Length; i++)
            {
                var output = effect(Samples[i]);
                // Only the last round writes. Earlier rounds warm up the effect's state on the
                // untouched input; writing then would apply the effect more than once.
                if (r == rounds - 1)
                {
                    Samples[i] = output;
                }
            }
        }
    }

    /// <summary>Adds a feedback echo and a short room, wrapping for a loop.</summary>
    public void AddSpace(double echoSeconds, float echoGain, float roomGain)
    {
        var dry = (float[])Samples.Clone();
        // At least one sample long, since the position is taken modulo the length.
        var echo = new float[Math.Max(1, (int)(echoSeconds * Rate))];
        // The lengths, 558 to 678 samples or about 25 to 31 ms, all differ, so the echoes spread
        // out instead of falling together.
        var combs = new[] { new Comb(1116 / 2), new Comb(1188 / 2), new Comb(1277 / 2), new Comb(1356 / 2) };
        var echoAt = 0;
        var rounds = Wraps ? 3 : 1;
        for (var r = 0; r < rounds; r++)
        {
            for (var i = 0; i < Samples.Length; i++)
            {
                var x = dry[i];
                var delayed = echo[echoAt];
                // Feeding the delayed sound back gives repeats that shrink by the gain: at 0.25
                // they are 0.25, then 0.0625. A gain of 1 or more would never die away.
                echo[echoAt] = x + (delayed * echoGain);
                echoAt = (echoAt + 1) % echo.Length;
                var room = 0f;
                foreach (var comb in combs)
                {
                    room += comb.Step(x);
                }

                if (r == rounds - 1)
                {
                    // The 0.25 averages the four combs.
                    Samples[i] = x + (delayed * echoGain) + (room * roomGain * 0.25f);
                }
            }
        }
    }

    /// <summary>
    /// A delay line that feeds back through a low-pass, so high frequencies fade sooner, as in a
    /// real room. The feedback of 0.78 is below 1, which makes the tail die out.
    /// </summary>
    private sealed class Comb
    {
        private readonly float[] _line;
        private int _at;
        private float _low;

        public Comb(int length) => _line = new float[length];

        public float Step(float x)
        {
            // Read before the slot is overwritten, so the output is the sound of one line length
            // ago and holds nothing of the current input.
            var y = _line[_at];
            _low = (y * 0.6f) + (_low * 0.4f);
            _line[_at] = x + (_low * 0.78f);
            _at = (_at + 1) % _line.Length;
            return y;
        }
    }
}

/// <summary>Attack, decay, sustain, release, in seconds (sustain as a level).</summary>
internal readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>
    /// Zero sustain, here and in Bell, means a note dies away even while it is held.
    /// </summary>
    public static readonly Envelope Pluck = new(0.005, 0.25, 0.0, 0.05);
    public static readonly Envelope Pad = new(0.35, 0.4, 0.7, 0.6);
    public static readonly Envelope Lead = new(0.01, 0.12, 0.6, 0.12);
    public static readonly Envelope Bell = new(0.002, 0.9, 0.0, 0.2);
    public static readonly Envelope Organ = new(0.02, 0.05, 0.85, 0.08);

    /// <summary>The level <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public double At(double t, double held)
    {
        if (t < 0)
        {
            return 0;
        }

        double level;
        // An attack or decay of zero skips its branch, so neither is ever divided by when zero.
        if (t < Attack)
        {
            level = t / Attack;
        }
        else if (t < Attack + Decay)
        {
            level = 1 - ((1 - Sustain) * ((t - Attack) / Decay));
        }
        else
        {
            level = Sustain;
        }

        if (t <= held)
        {
            return level;
        }

        // Release starts from the level reached, not from the sustain, so a note let go early does
        // not jump. Lead held for 0.1 seconds has reached 0.7, and 0.06 seconds later is at 0.35.
        // The inner call returns before this point, so it goes one level deep.
        var heldLevel = At(held, held);
        var r = (t - held) / Math.Max(Release, 1e-4);
        return r >= 1 ? 0 : heldLevel * (1 - r);
    }

    /// <summary>How long a note held for <paramref name="held"/> seconds sounds.</summary>
    public double Length(double held) => held + Release;
}

internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>One voice of the music: a waveform with an envelope, brightness (harmonics kept) and vibrato.</summary>
internal readonly record struct Instrument(Wave Wave, Envelope Envelope, int Harmonics, double Vibrato = 0)
{
    /// <summary>
    /// Gives the bare waveform; envelope and vibrato are left to the caller.
    /// </summary>
    public double Sample(double phase)
    {
        switch (Wave)
        {
            case Wave.Sine:
                return Math.Sin(phase);
            case Wave.Triangle:
                return Additive(phase, odd: true, alternating: true, power: 2);
            case Wave.Square:
                return Additive(phase, odd: true, alternating: false, power: 1);
            default:
                return Additive(phase, odd: false, alternating: false, power: 1);
        }
    }

    private double Additive(double phase, bool odd, bool alternating, int power)
    {
        var sum = 0.0;
        var sign = 1.0;
        // Odd waves step by two, so a count of 8 sums harmonics 1, 3, 5 and 7, and a count of 2
        // leaves a plain sine.
        for (var k = 1; k <= Harmonics; k += odd ? 2 : 1)
        {
            sum += sign * Math.Sin(k * phase) / Math.Pow(k, power);
            if (alternating)
            {
                sign = -sign;
            }
        }

        // The triangle's sum peaks at about 1.23, so 0.8 brings it close to 1.
        return sum * (Wave == Wave.Triangle ? 0.8 : 0.6);
    }
}

/// <summary>Writes notes, drums and noise into a buffer.</summary>
internal static class Voices
{
    /// <summary>
    /// Note 69 is 440 Hz and each 12 notes double it, so 81 is 880 Hz.
    /// </summary>
    public static double Frequency(int midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    public static void Note(SampleBuffer buffer, double start, double held, int midi, Instrument instrument, double gain)
    {
        var frequency = Frequency(midi);
        // Keep the harmonics under the Nyquist frequency.
        var harmonics = Math.Max(1, Math.Min(instrument.Harmonics, (int)(SampleBuffer.Rate / 2.0 / frequency) - 1));
        var voice = instrument with { Harmonics = harmonics };
        var length = instrument.Envelope.Length(held);
        var first = (long)(start * SampleBuffer.Rate);
        // Covers the held time and the release, so the tail sounds beyond held.
        var count = (int)(length * SampleBuffer.Rate);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / SampleBuffer.Rate;
            // Vibrato swings at 5.5 Hz and grows to full depth over the first half second, so
            // short notes stay nearly steady.
            var vibrato = instrument.Vibrato > 0 ? 1 + (instrument.Vibrato * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 2)) : 1;
            phase += 2 * Math.PI * frequency * vibrato / SampleBuffer.Rate;
            buffer.Add(first + i, (float)(voice.Sample(phase) * instrument.Envelope.At(t, held) * gain));
        }
    }

    public static void Kick(SampleBuffer buffer, double start, double gain)
    {
        var first = (long)(start * SampleBuffer.Rate);
        var phase = 0.0;
        for (var i = 0; i < SampleBuffer.Rate * 0.3; i++)
        {
            var t = (double)i / SampleBuffer.Rate;
            // The pitch drops quickly from 135 Hz towards 45 Hz, which gives the thump.
            phase += 2 * Math.PI * (45 + (90 * Math.Exp(-t * 30))) / SampleBuffer.Rate;
            buffer.Add(first + i, (float)(Math.Sin(phase) * Math.Exp(-t * 12) * gain));
        }
    }

    public static void Snare(SampleBuffer buffer, double start, double gain, Rng rng)
    {
        var first = (long)(start * SampleBuffer.Rate);
        var low = 0f;
        for (var i = 0; i < SampleBuffer.Rate * 0.2; i++)
        {
            var t = (double)i / SampleBuffer.Rate;
            var noise = rng.Noise();
            low += (noise - low) * 0.5f;
            // The tone has its own decay on top of the shared one below, so it fades first and
            // leaves the noise.
            var tone = Math.Sin(2 * Math.PI * 185 * t) * Math.Exp(-t * 30);
            // Noise minus its low-passed copy keeps the bright part.
            buffer.Add(first + i, (float)((((noise - low) * 0.8) + (tone * 0.5)) * Math.Exp(-t * 18) * gain));
        }
    }

    public static void Hat(SampleBuffer buffer, double start, double gain, Rng rng, double decay = 60)
    {
        var first = (long)(start * SampleBuffer.Rate);
        var previous = 0f;
        for (var i = 0; i < SampleBuffer.Rate * 0.08; i++)
        {
            var t = (double)i / SampleBuffer.Rate;
            var noise = rng.Noise();
            // The difference between neighbouring samples cancels slow movement and keeps the
            // hiss. It can reach 2 either way, hence the 0.5 below.
            var high = noise - previous;
            previous = noise;
            buffer.Add(first + i, (float)(high * Math.Exp(-t * decay) * gain * 0.5));
        }
    }
}
