/*
 * Turns a cue's name and mood into finished samples. Compose seeds one Rng from the name, lets
 * Style.Of settle tempo, key and instruments, then either hands over to Jingle or lays pad, bass,
 * melody and drums into one SampleBuffer bar by bar. That single Rng is passed through the steps,
 * so the order of draws is part of the result: adding, removing or moving a draw changes what
 * comes after it in the tune.
 */
namespace AudioGen;

/// <summary>The character of a music cue; it sets tempo, mode, instruments and drums.</summary>
internal enum Mood
{
    Town,
    Night,
    Dungeon,
    Battle,
    Boss,
    Theme,
    Calm,
    Victory,
    /// <summary>
    /// Has no arm of its own in Style.Of and is served by the default one. A new mood without an
    /// arm would get the same one-bar style, but as a loop, since Compose sends only Victory and
    /// Defeat to Jingle.
    /// </summary>
    Defeat,
}

/// <summary>
/// Writes a short loop for each music cue: a chord progression, a bass line, a pad, a seeded melody with a repeated
/// motif and, for the livelier moods, drums. Loops are a whole number of bars and of ADPCM blocks long and wrap their
/// tails, so they repeat without a seam; victory and defeat cues are short one-shot jingles.
/// </summary>
internal static class MusicComposer
{
    /// <summary>
    /// Semitones above the root for the seven scale degrees. Degree divides by 7, so a scale must
    /// have exactly seven entries.
    /// </summary>
    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    private static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];

    // Progressions as scale degrees (0-based) of the chord roots.
    private static readonly int[][] MajorProgressions = [[0, 4, 5, 3], [0, 3, 4, 0], [5, 3, 0, 4], [0, 5, 3, 4]];
    private static readonly int[][] MinorProgressions = [[0, 5, 2, 6], [0, 3, 4, 0], [0, 6, 5, 4], [0, 5, 3, 4]];

    public static Rendered Compose(string name, Mood mood)
    {
        var rng = Rng.For("BGM/" + name);
        var style = Style.Of(mood, rng);
        if (mood is Mood.Victory or Mood.Defeat)
        {
            return Jingle(style, rng);
        }

        var bars = style.Bars;
        var secondsPerBar = 4 * 60.0 / style.Tempo;
        // Converts seconds to a sample count that fills whole blocks. At tempo 100 a bar lasts 2.4
        // s and four bars 9.6 s before the rounding.
        var length = WavWriter.WholeBlocks(bars * secondsPerBar);
        // The tempo is nudged so that the bars fill the loop exactly.
        secondsPerBar = length / (double)SampleBuffer.Rate / bars;
        // Must come after the bar length is corrected, or notes would drift from the bar lines and
        // the loop's end.
        var beat = secondsPerBar / 4;
        var buffer = new SampleBuffer(length, wraps: true);
        var scale = style.IsMinor ? Minor : Major;
        var progression = rng.Pick(style.IsMinor ? MinorProgressions : MajorProgressions);
        var motif = Motif(rng, style);

        for (var bar = 0; bar < bars; bar++)
        {
            var start = bar * secondsPerBar;
            var degree = progression[bar % progression.Length];
            // Stacks every other scale degree into a triad. Degree 4 in major gives 7, 11 and 14
            // semitones above the root.
            var chord = new[] { Degree(scale, degree), Degree(scale, degree + 2), Degree(scale, degree + 4) };
            foreach (var tone in chord)
            {
                Voices.Note(buffer, start, secondsPerBar * 0.95, style.Root + tone, style.Pad, style.PadGain);
            }

            Bass(buffer, style, start, beat, style.Root - 12 + chord[0]);
            Melody(buffer, style, rng, motif, bar, bars, start, beat, scale, degree);
            Drums(buffer, style, rng, start, beat, bar);
        }

        // Comes before Normalize so that the level is set with the echo included.
        buffer.AddSpace(beat * 0.75, style.Echo, 0.5f);
        buffer.Normalize(0.8f);
        return new Rendered(buffer.Samples, Loop: true);
    }

    /// <summary>
    /// Folds degrees past the seventh into higher octaves: degree 9 in major is entry 2, 4
    /// semitones, plus 12, so 16. The degree must not be negative, as the remainder would then
    /// index before the array.
    /// </summary>
    private static int Degree(int[] scale, int degree) => scale[degree % 7] + (12 * (degree / 7));

    private static void Bass(SampleBuffer buffer, Style style, double start, double beat, int note)
    {
        var bass = new Instrument(Wave.Triangle, Envelope.Pluck with { Decay = 0.35, Sustain = 0.3 }, 6);
        // A driving style plays eighth notes, with every second one an octave up; the others play
        // two half notes per bar.
        var steps = style.Drive ? 8 : 2;
        var length = 4 * beat / steps;
        for (var s = 0; s < steps; s++)
        {
            var octave = style.Drive && s % 2 == 1 ? 12 : 0;
            Voices.Note(buffer, start + (s * length), length * 0.8, note + octave, bass, 0.35);
        }
    }

    // A motif: eight eighth-note slots, each a scale step from the chord root or a rest.
    private static int?[] Motif(Rng rng, Style style)
    {
        var motif = new int?[8];
        var step = 0;
        for (var i = 0; i < motif.Length; i++)
        {
            // Slot 0 skips the rest test, and so the draw, which makes the motif start on a note.
            // A rest leaves step as it was, so the line resumes from its last pitch.
            if (i > 0 && rng.Next() < style.Rests)
            {
                continue;
            }

            // Steps of one are listed twice to favour them over leaps. The clamp bounds the line:
            // from 5, a leap of 3 ends at 6. Melody relies on the lower bound of -2.
            step = Math.Clamp(step + rng.Pick(new[] { -2, -1, -1, 1, 1, 2, 0, 3 }), -2, 6);
            motif[i] = step;
        }

        motif[0] ??= 0;
        return motif;
    }

    private static void Melody(SampleBuffer buffer, Style style, Rng rng, int?[] motif, int bar, int bars, double start, double beat, int[] scale, int degree)
    {
        // A A' B A'': the motif, the motif varied, a new line, the motif again.
        var section = (bar * 4 / bars) % 4;
        for (var i = 0; i < motif.Length; i++)
        {
            int? step = motif[i];
            // Raises only the last three slots by one scale step; rests stay rests.
            if (section == 1 && i >= 5)
            {
                step = step is null ? null : step + 1;
            }
            else if (section == 2)
            {
                step = rng.Next() < style.Rests ? null : rng.Int(7) - 1;
            }

            if (step is not { } s)
            {
                continue;
            }

            // A note lasts half a beat, or a full beat if the motif's next slot is a rest or this
            // is the last slot, scaled by Legato. The last note can therefore sound into the next
            // bar.
            var held = (i == motif.Length - 1 || motif[(i + 1) % motif.Length] is null ? 1.0 : 0.5) * beat * style.Legato;
            // The added 7 lifts the line an octave and keeps the degree non-negative: chord degree
            // 0 with step -2 gives 5. The +12 and -12 cancel out.
            Voices.Note(buffer, start + (i * beat / 2), held, style.Root + 12 + Degree(scale, degree + s + 7) - 12, style.Lead, style.LeadGain);
        }
    }

    private static void Drums(SampleBuffer buffer, Style style, Rng rng, double start, double beat, int bar)
    {
        switch (style.Drums)
        {
            case DrumKit.None:
                return;
            case DrumKit.Heartbeat:
                Voices.Kick(buffer, start, 0.5);
                Voices.Kick(buffer, start + (beat * 0.5), 0.35);
                return;
            case DrumKit.Light:
                Voices.Kick(buffer, start, 0.5);
                Voices.Kick(buffer, start + (2 * beat), 0.4);
                for (var h = 0; h < 4; h++)
                {
                    Voices.Hat(buffer, start + (h * beat) + (beat / 2), 0.25, rng);
                }

                return;
            default:
                for (var b = 0; b < 4; b++)
                {
                    Voices.Kick(buffer, start + (b * beat), b % 2 == 0 ? 0.7 : 0.45);
                    if (b % 2 == 1)
                    {
                        Voices.Snare(buffer, start + (b * beat), 0.45, rng);
                    }

                    Voices.Hat(buffer, start + (b * beat), 0.2, rng);
                    Voices.Hat(buffer, start + (b * beat) + (beat / 2), 0.3, rng);
                }

                // Adds two snare hits before the end of each fourth bar, so an eight-bar loop has
                // them in bars 3 and 7, counted from 0.
                if (bar % 4 == 3)
                {
                    Voices.Snare(buffer, start + (3.5 * beat), 0.35, rng);
                    Voices.Snare(buffer, start + (3.75 * beat), 0.4, rng);
                }

                return;
        }
    }

    private static Rendered Jingle(Style style, Rng rng)
    {
        // The minor jingle needs the longer buffer: at tempo 60 its last note starts at 2 s and
        // lasts three beats, ending at 5 s.
        var buffer = new SampleBuffer(WavWriter.WholeBlocks(style.IsMinor ? 5.0 : 4.0), wraps: false);
        var scale = style.IsMinor ? Minor : Major;
        var beat = 60.0 / style.Tempo;
        var line = style.IsMinor ? new[] { 4, 3, 2, 1, 0 } : new[] { 0, 2, 4, 7, 9, 7 };
        for (var i = 0; i < line.Length; i++)
        {
            var last = i == line.Length - 1;
            Voices.Note(buffer, i * beat / 2, last ? beat * 3 : beat * 0.45, style.Root + 12 + Degree(scale, line[i]), style.Lead, style.LeadGain);
        }

        // The start of the last melody note, where chord, bass and drums join it.
        var end = (line.Length - 1) * beat / 2;
        foreach (var tone in new[] { 0, 2, 4 })
        {
            Voices.Note(buffer, end, beat * 3, style.Root + Degree(scale, tone), style.Pad, style.PadGain);
        }

        Voices.Note(buffer, end, beat * 3, style.Root - 12, new Instrument(Wave.Triangle, Envelope.Pad, 6), 0.3);
        if (!style.IsMinor)
        {
            Voices.Snare(buffer, end, 0.3, rng);
            Voices.Kick(buffer, end, 0.5);
        }

        buffer.AddSpace(beat * 0.5, 0.3f, 0.7f);
        buffer.Normalize(0.8f);
        return new Rendered(buffer.Samples, Loop: false);
    }

    private enum DrumKit
    {
        None,
        Heartbeat,
        Light,
        Full,
    }

    private sealed record Style(
        double Tempo, int Bars, bool IsMinor, int Root, Instrument Lead, double LeadGain, Instrument Pad, double PadGain,
        DrumKit Drums, bool Drive, double Rests, double Legato, float Echo)
    {
        /// <summary>
        /// The root is drawn first for all moods; then only the chosen arm runs and draws its
        /// tempo. Theme and Calm take one more draw to choose between major and minor.
        /// </summary>
        public static Style Of(Mood mood, Rng rng)
        {
            var root = 52 + rng.Int(8);
            var bell = new Instrument(Wave.Sine, Envelope.Bell, 1);
            var pluck = new Instrument(Wave.Triangle, Envelope.Pluck with { Decay = 0.4 }, 8);
            var square = new Instrument(Wave.Square, Envelope.Lead, 8, Vibrato: 0.004);
            var strings = new Instrument(Wave.Saw, Envelope.Pad, 6, Vibrato: 0.003);
            var soft = new Instrument(Wave.Triangle, Envelope.Pad, 4);
            return mood switch
            {
                Mood.Town => new Style(rng.Range(100, 116), 4, false, root, pluck, 0.3, soft, 0.09, DrumKit.Light, false, 0.25, 0.9, 0.2f),
                Mood.Night => new Style(rng.Range(72, 84), 4, true, root, bell, 0.3, soft, 0.1, DrumKit.None, false, 0.45, 1.0, 0.35f),
                Mood.Dungeon => new Style(rng.Range(70, 82), 4, true, root - 5, bell, 0.25, strings, 0.07, DrumKit.Heartbeat, false, 0.55, 1.0, 0.4f),
                Mood.Battle => new Style(rng.Range(138, 156), 8, true, root, square, 0.22, strings, 0.06, DrumKit.Full, true, 0.2, 0.8, 0.15f),
                Mood.Boss => new Style(rng.Range(150, 166), 8, true, root - 2, square, 0.22, strings, 0.08, DrumKit.Full, true, 0.15, 0.8, 0.2f),
                Mood.Theme => new Style(rng.Range(92, 108), 4, rng.Next() < 0.4, root, square with { Envelope = Envelope.Lead with { Sustain = 0.8 } }, 0.22, strings, 0.08, DrumKit.Light, false, 0.3, 1.0, 0.3f),
                Mood.Calm => new Style(rng.Range(66, 78), 4, rng.Next() < 0.5, root, bell, 0.3, soft, 0.1, DrumKit.None, false, 0.5, 1.0, 0.4f),
                Mood.Victory => new Style(rng.Range(120, 132), 1, false, root, square, 0.3, strings, 0.12, DrumKit.Full, false, 0, 1, 0.2f),
                _ => new Style(rng.Range(60, 70), 1, true, root, bell, 0.35, soft, 0.12, DrumKit.None, false, 0, 1, 0.3f),
            };
        }
    }
}
