/*
 * Turns a kind of effect and a cue key into finished mono samples. Render seeds one Rng from the
 * key, draws a pitch factor from it and picks a recipe, which builds float arrays from tones,
 * noise, rings and notes, often summed by Mix. One-shots leave through Once and loops through
 * Loop, which set the peak level and the loop flag. Loop builders work in a wrapping SampleBuffer,
 * and several lay their details over a bed from WindLoop or Crackle. The one Rng is handed down
 * through the calls, so the order in which builders draw from it is part of the sound.
 */
namespace AudioGen;

/// <summary>The kinds of effect the generator can make; each cue of the table names one.</summary>
internal enum Fx
{
    /// <summary>
    /// A value added here also needs an arm in Render's switch; without one the code compiles, but
    /// Render throws when a cue asks for it.
    /// </summary>
    Click,
    Focus,
    Confirm,
    ConfirmLow,
    Back,
    Denied,
    Pause,
    Key,
    Buy,
    Whoosh,
    Swap,
    Hurt,
    Guard,
    Heal,
    ParryFail,
    ParrySuccess,
    Eject,
    Reload,
    Overheat,
    Recover,
    Shot,
    Revive,
    ChargeStart,
    ChargeLoop,
    ChargeDone,
    Emit,
    Hit,
    Explosion,
    BurnLoop,
    Landing,
    Zap,
    Slash,
    Glass,
    Pin,
    Buff,
    /// <summary>
    /// Switch and SwitchOff use the same noise settings; what tells them apart is the tone, which
    /// rises from 660 to 990 Hz for one and falls back for the other, before the pitch factor.
    /// </summary>
    Switch,
    SwitchOff,
    Swing,
    Needle,
    Gate,
    Step,
    Tap,
    TapDone,
    Phone,
    Holo,
    Warp,
    Paper,
    Jingle,
    JingleFail,
    JingleDead,
    Growl,
    Roar,
    Die,
    Awake,
    Attack,
    Walk,
    HumLoop,
    Smoke,
    Freeze,
    Resume,
    Thud,
    Soft,
    Wind,
    Fire,
    Crumble,
    Rain,
    River,
    Cave,
    Crowd,
    Dogs,
    Home,
    Forge,
    Indoor,
    /// <summary>
    /// The three walking loops share StepsLoop and differ in step count and brightness: 4 steps in
    /// two seconds for a walk, 7 for the run, and a duller 1200 Hz cutoff for the town.
    /// </summary>
    SandWalk,
    SandRun,
    TownWalk,
    /// <summary>
    /// Built in Render from two Tones; the method named Buzz serves Zap, Growl and Roar instead.
    /// </summary>
    Buzz,
}

/// <summary>A rendered effect: its samples and whether the cue loops.</summary>
internal sealed record Rendered(float[] Samples, bool Loop);

/// <summary>Makes each kind of effect from tones, noise and envelopes, seeded by the cue so that sheets differ.</summary>
internal static class SoundRecipes
{
    private const int Rate = SampleBuffer.Rate;

    /// <summary>
    /// The pitch factor spans three semitones either way, about 0.84 to 1.19, so a 1000 Hz tone
    /// lands between 841 and 1189 Hz. Frequencies in a recipe that are not multiplied by it stay
    /// the same for every key.
    /// </summary>
    public static Rendered Render(Fx fx, string key)
    {
        // The same key gives the same draws on every run. The pitch takes the first draw, so
        // another draw placed before it would change the pitch and all the noise of every cue.
        var rng = Rng.For(key);
        // Each sheet and cue is a little higher or lower than the next, so that families of sounds are told apart.
        var pitch = Math.Pow(2, rng.Range(-3, 3) / 12.0);
        // Only the chosen arm runs, and C# evaluates its arguments left to right, so parts of a
        // Mix draw their noise in written order. Swapping two noise parts changes both sounds. The
        // triples given to Mix are samples, gain and start offset in seconds.
        return fx switch
        {
            Fx.Click => Once(Tone(0.06, 1800 * pitch, 1500 * pitch, Wave.Square, 90)),
            Fx.Focus => Once(Tone(0.05, 2600 * pitch, 2600 * pitch, Wave.Sine, 70, gain: 0.5)),
            Fx.Confirm => Once(Arp([76, 83], 0.05, 0.08, pitch, Wave.Triangle)),
            Fx.ConfirmLow => Once(Arp([71, 76], 0.05, 0.08, pitch, Wave.Triangle)),
            Fx.Back => Once(Arp([79, 72], 0.05, 0.08, pitch, Wave.Triangle)),
            Fx.Denied => Once(Tone(0.14, 180 * pitch, 160 * pitch, Wave.Square, 20, gain: 0.6)),
            Fx.Pause => Once(Arp([72, 79, 84], 0.06, 0.15, pitch, Wave.Sine)),
            // Two low square tones a few hertz apart beat against each other: a controller's buzz heard, not felt.
            Fx.Buzz => Once(Mix((Tone(0.14, 150 * pitch, 140 * pitch, Wave.Square, 18, gain: 0.45), 0.5, 0), (Tone(0.14, 157 * pitch, 147 * pitch, Wave.Square, 18, gain: 0.45), 0.5, 0))),
            Fx.Key => Once(Mix((Tone(0.03, 3000 * pitch, 2000 * pitch, Wave.Sine, 150), 0.6, 0), (Noise(0.03, 5000, 3000, 180, rng), 0.4, 0))),
            Fx.Buy => Once(Mix((Arp([84, 88, 91, 96], 0.05, 0.2, pitch, Wave.Sine), 0.8, 0), (Noise(0.25, 9000, 9000, 20, rng), 0.1, 0))),
            Fx.Whoosh => Once(Noise(0.3, 600 * pitch, 4000 * pitch, 12, rng, attack: 0.08)),
            Fx.Swap => Once(Mix((Tone(0.12, 600 * pitch, 1200 * pitch, Wave.Triangle, 25), 0.7, 0), (Noise(0.1, 3000, 6000, 40, rng), 0.3, 0))),
            Fx.Hurt => Once(Mix((Noise(0.25, 2500, 400, 14, rng), 0.8, 0), (Tone(0.2, 220 * pitch, 90 * pitch, Wave.Saw, 16), 0.5, 0))),
            Fx.Guard => Once(Mix((Ring(0.6, 520 * pitch), 0.7, 0), (Noise(0.08, 6000, 2000, 40, rng), 0.5, 0))),
            Fx.Heal => Once(Arp([72, 76, 79, 84, 88], 0.07, 0.3, pitch, Wave.Sine)),
            Fx.ParryFail => Once(Mix((Ring(0.35, 300 * pitch), 0.6, 0), (Tone(0.3, 200, 120, Wave.Square, 12), 0.3, 0))),
            Fx.ParrySuccess => Once(Mix((Ring(0.9, 880 * pitch), 0.7, 0), (Arp([84, 91], 0.04, 0.3, pitch, Wave.Sine), 0.4, 0))),
            Fx.Eject => Once(Mix((Noise(0.06, 5000, 2000, 60, rng), 0.6, 0), (Tone(0.08, 900 * pitch, 500 * pitch, Wave.Square, 40), 0.4, 0.03))),
            Fx.Reload => Once(Mix((Noise(0.05, 6000, 3000, 70, rng), 0.6, 0), (Noise(0.05, 4000, 2000, 70, rng), 0.6, 0.12), (Tone(0.1, 1200 * pitch, 1200 * pitch, Wave.Sine, 30), 0.3, 0.12))),
            Fx.Overheat => Once(Mix((Noise(1.0, 3000, 800, 3, rng, attack: 0.05), 0.6, 0), (Tone(0.8, 700 * pitch, 300 * pitch, Wave.Saw, 4), 0.3, 0))),
            Fx.Recover => Once(Mix((Tone(0.5, 300 * pitch, 900 * pitch, Wave.Triangle, 6, attack: 0.05), 0.6, 0), (Arp([79, 84], 0.1, 0.2, pitch, Wave.Sine), 0.4, 0.35))),
            Fx.Shot => Once(Mix((Tone(0.15, 1400 * pitch, 300 * pitch, Wave.Square, 22), 0.5, 0), (Noise(0.1, 5000, 1000, 40, rng), 0.5, 0))),
            Fx.Revive => Once(Mix((Arp([60, 67, 72, 76, 79, 84], 0.1, 0.6, pitch, Wave.Triangle), 0.7, 0), (Noise(1.0, 2000, 8000, 3, rng, attack: 0.3), 0.2, 0))),
            Fx.ChargeStart => Once(Mix((Tone(0.45, 200 * pitch, 800 * pitch, Wave.Saw, 5, attack: 0.05), 0.5, 0), (Noise(0.45, 500, 4000, 5, rng, attack: 0.2), 0.4, 0))),
            Fx.ChargeLoop => Loop(HumLoop(2.0, 330 * pitch, 6, rng)),
            Fx.ChargeDone => Once(Mix((Ring(0.5, 1320 * pitch), 0.6, 0), (Arp([88, 95], 0.04, 0.25, pitch, Wave.Sine), 0.4, 0))),
            Fx.Emit => Once(Mix((Tone(0.3, 900 * pitch, 150 * pitch, Wave.Saw, 10), 0.5, 0), (Noise(0.3, 6000, 800, 12, rng), 0.5, 0))),
            Fx.Hit => Once(Mix((Noise(0.2, 3000 * pitch, 500, 20, rng), 0.8, 0), (Tone(0.12, 160 * pitch, 60, Wave.Sine, 25), 0.6, 0))),
            Fx.Explosion => Once(Mix((Noise(1.2, 3000, 150, 3.5, rng), 0.9, 0), (Tone(0.6, 90 * pitch, 35, Wave.Sine, 5), 0.8, 0))),
            Fx.BurnLoop => Loop(Crackle(3.0, rng, 900 * pitch)),
            Fx.Landing => Once(Mix((Noise(0.25, 1500, 300, 16, rng), 0.7, 0), (Tone(0.15, 120 * pitch, 50, Wave.Sine, 20), 0.6, 0))),
            Fx.Zap => Once(Mix((Buzz(0.5, 220 * pitch, rng), 0.6, 0), (Noise(0.5, 8000, 3000, 6, rng), 0.3, 0))),
            Fx.Slash => Once(Mix((Noise(0.22, 1500, 9000, 18, rng, attack: 0.02), 0.8, 0), (Ring(0.3, 1800 * pitch), 0.3, 0.03))),
            Fx.Glass => Once(Mix((Noise(0.3, 9000, 5000, 12, rng), 0.6, 0), (Ring(0.5, 2600 * pitch), 0.4, 0), (Ring(0.4, 3700 * pitch), 0.3, 0.02))),
            Fx.Pin => Once(Mix((Ring(0.2, 2400 * pitch), 0.5, 0), (Noise(0.04, 7000, 4000, 90, rng), 0.5, 0))),
            Fx.Buff => Once(Mix((Tone(0.4, 400 * pitch, 1600 * pitch, Wave.Triangle, 6, attack: 0.02), 0.5, 0), (Arp([79, 86, 91], 0.06, 0.2, pitch, Wave.Sine), 0.4, 0.2))),
            Fx.Switch => Once(Mix((Noise(0.05, 4000, 2000, 80, rng), 0.6, 0), (Tone(0.12, 660 * pitch, 990 * pitch, Wave.Square, 25), 0.3, 0.02))),
            Fx.SwitchOff => Once(Mix((Noise(0.05, 4000, 2000, 80, rng), 0.6, 0), (Tone(0.12, 990 * pitch, 660 * pitch, Wave.Square, 25), 0.3, 0.02))),
            Fx.Swing => Once(Noise(0.6, 300, 2500, 5, rng, attack: 0.25)),
            Fx.Needle => Once(Mix((Noise(0.15, 7000, 3000, 25, rng), 0.6, 0), (Tone(0.1, 1500 * pitch, 2500 * pitch, Wave.Saw, 30), 0.3, 0))),
            Fx.Gate => Once(Mix((Noise(1.0, 600, 120, 3, rng), 0.8, 0), (Tone(0.5, 70 * pitch, 40, Wave.Sine, 5), 0.7, 0.4))),
            Fx.Step => Once(Noise(0.12, 1600 * pitch, 300, 35, rng)),
            Fx.Tap => Once(Tone(0.05, 1200 * pitch, 1100 * pitch, Wave.Sine, 80)),
            Fx.TapDone => Once(Arp([81, 88], 0.05, 0.12, pitch, Wave.Sine)),
            Fx.Phone => Once(Arp([88, 84, 88, 84], 0.08, 0.07, pitch, Wave.Square)),
            Fx.Holo => Once(Mix((Tone(0.7, 300 * pitch, 1200 * pitch, Wave.Sine, 4, attack: 0.1), 0.5, 0), (Noise(0.7, 4000, 8000, 4, rng, attack: 0.2), 0.2, 0))),
            Fx.Warp => Once(Mix((Tone(0.8, 200 * pitch, 2000 * pitch, Wave.Triangle, 4, attack: 0.05), 0.6, 0), (Noise(0.8, 500, 6000, 3, rng, attack: 0.3), 0.3, 0))),
            Fx.Paper => Once(Noise(0.25, 5000, 2500, 14, rng, attack: 0.01)),
            Fx.Jingle => Once(Fanfare(pitch, [60, 64, 67, 72], [72, 76, 79, 84])),
            Fx.JingleFail => Once(Fanfare(pitch, [67, 63, 60, 55], [55, 58, 62, 67], minor: true)),
            Fx.JingleDead => Once(Fanfare(pitch, [64, 62, 60, 59], [48, 51, 55, 59], minor: true)),
            Fx.Growl => Once(Mix((Buzz(0.6, 70 * pitch, rng), 0.7, 0), (Noise(0.6, 600, 300, 4, rng, attack: 0.1), 0.4, 0))),
            Fx.Roar => Once(Mix((Buzz(1.1, 55 * pitch, rng), 0.8, 0), (Noise(1.1, 1500, 300, 2.5, rng, attack: 0.15), 0.5, 0))),
            Fx.Die => Once(Mix((Tone(0.8, 400 * pitch, 60, Wave.Saw, 4), 0.6, 0), (Noise(0.8, 2000, 200, 4, rng), 0.5, 0))),
            Fx.Awake => Once(Mix((Tone(0.5, 90 * pitch, 240 * pitch, Wave.Saw, 5, attack: 0.05), 0.6, 0), (Noise(0.4, 800, 2500, 6, rng, attack: 0.1), 0.3, 0))),
            Fx.Attack => Once(Mix((Noise(0.3, 800, 5000, 10, rng, attack: 0.03), 0.7, 0), (Tone(0.25, 300 * pitch, 120 * pitch, Wave.Square, 10), 0.4, 0))),
            Fx.Walk => Once(Mix((Noise(0.1, 900 * pitch, 200, 40, rng), 0.8, 0), (Noise(0.1, 900 * pitch, 200, 40, rng), 0.6, 0.22))),
            Fx.HumLoop => Loop(HumLoop(2.0, 110 * pitch, 3, rng)),
            Fx.Smoke => Once(Noise(0.9, 2500, 600, 3, rng, attack: 0.05)),
            Fx.Freeze => Once(Mix((Noise(0.6, 400, 100, 3, rng), 0.6, 0), (Tone(0.6, 1000 * pitch, 100, Wave.Sine, 4), 0.5, 0))),
            Fx.Resume => Once(Mix((Tone(0.4, 100 * pitch, 900 * pitch, Wave.Sine, 6), 0.6, 0), (Noise(0.4, 400, 5000, 6, rng, attack: 0.1), 0.4, 0))),
            Fx.Thud => Once(Mix((Tone(0.2, 110 * pitch, 50, Wave.Sine, 18), 0.8, 0), (Noise(0.1, 1200, 300, 30, rng), 0.4, 0))),
            Fx.Soft => Once(Mix((Noise(0.2, 2500 * pitch, 800, 18, rng), 0.6, 0), (Tone(0.15, 500 * pitch, 450 * pitch, Wave.Sine, 20), 0.3, 0))),
            Fx.Wind => Loop(WindLoop(4.0, rng, 700 * pitch)),
            Fx.Fire => Loop(Crackle(4.0, rng, 600 * pitch)),
            Fx.Crumble => Once(Mix((Noise(1.5, 1200, 100, 2, rng), 0.9, 0), (Tone(0.8, 60 * pitch, 30, Wave.Sine, 3), 0.7, 0))),
            Fx.Rain => Loop(RainLoop(4.0, rng)),
            Fx.River => Loop(WindLoop(4.0, rng, 1800 * pitch, gust: 0.2)),
            Fx.Cave => Loop(CaveLoop(4.0, rng)),
            Fx.Crowd => Loop(CrowdLoop(4.0, rng)),
            Fx.Dogs => Loop(DogLoop(4.0, rng)),
            Fx.Home => Loop(HomeLoop(4.0, rng)),
            Fx.Forge => Loop(ForgeLoop(4.0, rng)),
            Fx.Indoor => Loop(WindLoop(4.0, rng, 300, gust: 0.15, level: 0.5)),
            Fx.SandWalk => Loop(StepsLoop(2.0, 4, 2200, rng)),
            Fx.SandRun => Loop(StepsLoop(2.0, 7, 2600, rng)),
            Fx.TownWalk => Loop(StepsLoop(2.0, 4, 1200, rng)),
            _ => throw new ArgumentOutOfRangeException(nameof(fx), fx, "No recipe for this kind of effect."),
        };
    }

    /// <summary>
    /// Finishes a one-shot. Because the peak is set here, gains inside a recipe matter as ratios
    /// between its parts: doubling every gain in a Mix changes nothing in the result.
    /// </summary>
    private static Rendered Once(float[] samples)
    {
        Normalize(samples, 0.7f);
        return new Rendered(samples, Loop: false);
    }

    /// <summary>
    /// Finishes a loop, with a lower peak than one-shots get, 0.6 against 0.7. Setting the flag
    /// does not make the samples join up; that is the work of the builder that made them.
    /// </summary>
    private static Rendered Loop(float[] samples)
    {
        Normalize(samples, 0.6f);
        return new Rendered(samples, Loop: true);
    }

    /// <summary>
    /// Scales in place, so the caller's array is changed. Every sample gets the same factor: a
    /// loudest sample of 1.4 with a peak of 0.7 halves them all.
    /// </summary>
    private static void Normalize(float[] samples, float peak)
    {
        // DefaultIfEmpty supplies a zero for an empty array, on which Max would otherwise throw.
        var max = samples.Select(Math.Abs).DefaultIfEmpty(0f).Max();
        // Near silence is left as it is, since dividing by a maximum of zero would fill the array
        // with NaN and a tiny one would blow up rounding noise.
        if (max < 1e-6f)
        {
            return;
        }

        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] *= peak / max;
        }
    }

    /// <summary>A gliding tone that decays at <paramref name="decay"/> per second.</summary>
    private static float[] Tone(double seconds, double from, double to, Wave wave, double decay, double attack = 0.003, double gain = 1)
    {
        // The length is cut down to whole samples, so 0.05 seconds gives 1102 samples.
        var samples = new float[(int)(seconds * Rate)];
        // Just the waveform of this instrument is used: Sample ignores the envelope, and the level
        // comes from the attack, decay and fade worked out below.
        var instrument = new Instrument(wave, Envelope.Pluck, 8);
        var phase = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            // The glide is even in musical terms, not in hertz: from 200 to 800 the halfway point
            // is 400, one octave from each end. Both ends must be above zero, or the ratio breaks
            // down.
            var f = from * Math.Pow(to / from, t / seconds);
            // Phase is summed step by step because the frequency changes; computing it as
            // frequency times time would bend the pitch wrongly during a glide.
            phase += 2 * Math.PI * f / Rate;
            // Keeps harmonics under half the sample rate, where they would fold back as false
            // tones. At 1800 Hz, 11025 / 1800 is 6.1, so 5 are kept; the count is worked out anew
            // as the tone glides, and at least the fundamental stays.
            var harmonics = Math.Max(1, Math.Min(8, (int)(Rate / 2.0 / f) - 1));
            // Three factors: a linear rise over the attack, an exponential decay, and Fade, which
            // takes the last 10 ms down to zero. The attack must be above zero, since 0 / 0 at the
            // first sample would be NaN.
            var level = Math.Min(1, t / attack) * Math.Exp(-t * decay) * Fade(t, seconds);
            samples[i] = (float)((instrument with { Harmonics = harmonics }).Sample(phase) * level * gain);
        }

        return samples;
    }

    /// <summary>Noise through a low-pass whose cutoff glides from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    private static float[] Noise(double seconds, double from, double to, double decay, Rng rng, double attack = 0.002)
    {
        var samples = new float[(int)(seconds * Rate)];
        // Two one-pole filters in series, each holding its last output; the second doubles the
        // steepness of the cut above the cutoff.
        var low = 0.0;
        var lower = 0.0;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            var cutoff = from * Math.Pow(to / from, t / seconds);
            // Turns the cutoff into the share of the gap to the input that the filter closes per
            // sample: about 0.08 at 300 Hz and 0.92 at 9000 Hz. It stays between 0 and 1 for any
            // positive cutoff, so the filter cannot run away.
            var a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
            // One draw per sample, so changing the length of a noise shifts every later draw in
            // the same recipe.
            low += (rng.Noise() - low) * a;
            lower += (low - lower) * a;
            var level = Math.Min(1, t / attack) * Math.Exp(-t * decay) * Fade(t, seconds);
            // The filters take away much of the noise's energy, and 2.5 lifts it again so that it
            // holds its own against tones in a Mix.
            samples[i] = (float)(lower * level * 2.5);
        }

        return samples;
    }

    /// <summary>A bell-like ring: a few inharmonic partials that die away.</summary>
    private static float[] Ring(double seconds, double frequency)
    {
        var samples = new float[(int)(seconds * Rate)];
        // The ratios are not whole numbers, which is what makes the ring sound like metal and not
        // like a pitched string.
        double[] ratios = [1, 2.76, 5.4, 8.93];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            var sum = 0.0;
            for (var k = 0; k < ratios.Length; k++)
            {
                var f = frequency * ratios[k];
                // Partials at or above half the sample rate are left out. For 1400 Hz the third
                // lies at 7560 Hz and is kept, while the fourth at 12502 Hz is dropped.
                if (f < Rate / 2.0)
                {
                    // Higher partials start quieter and die sooner: the first has level 1 and
                    // decays at 4 per second, the fourth has level 1/4 and decays at 19. The
                    // frequency is constant, so phase can come straight from time.
                    sum += Math.Sin(2 * Math.PI * f * t) * Math.Exp(-t * (4 + (k * 5))) / (k + 1);
                }
            }

            samples[i] = (float)(sum * Fade(t, seconds));
        }

        return samples;
    }

    /// <summary>A rough, growling tone: a saw whose pitch wobbles.</summary>
    private static float[] Buzz(double seconds, double frequency, Rng rng)
    {
        var samples = new float[(int)(seconds * Rate)];
        var phase = 0.0;
        // The wobble rate, 6 to 14 Hz, is drawn once per sound, so it differs between cues but
        // holds steady within one.
        var wobble = rng.Range(6, 14);
        // The harmonic count is not limited here as it is in Tone. The highest call, 220 Hz raised
        // by pitch and wobble, reaches about 2800 Hz at the tenth harmonic, but a much higher
        // frequency would alias.
        var instrument = new Instrument(Wave.Saw, Envelope.Lead, 10);
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            var f = frequency * (1 + (0.08 * Math.Sin(2 * Math.PI * wobble * t)));
            phase += 2 * Math.PI * f / Rate;
            // Rises over 30 ms, then sinks in a straight line to half level, with Fade closing the
            // last 10 ms.
            var level = Math.Min(1, t / 0.03) * Fade(t, seconds) * (1 - (0.5 * t / seconds));
            samples[i] = (float)(instrument.Sample(phase) * level);
        }

        return samples;
    }

    /// <summary>
    /// Plays notes one after another, a step apart, letting them overlap when held is longer than
    /// step. The buffer leaves room for the last tail: two notes with step 0.05 and held 0.08 get
    /// 0.48 seconds, and the last one ends at 0.18.
    /// </summary>
    private static float[] Arp(int[] notes, double step, double held, double pitch, Wave wave)
    {
        var buffer = new SampleBuffer((int)(((notes.Length * step) + held + 0.3) * Rate), wraps: false);
        // Turns the pitch factor back into semitones. The sum is rounded to a whole note below, so
        // an arpeggio moves by whole semitones while a Tone in the same recipe follows the exact
        // factor.
        var shift = 12 * Math.Log2(pitch);
        // The decay is made longer than the held time, so the note has not yet faded out when its
        // release begins. With held at 0.08 it is still at about 0.58.
        var instrument = new Instrument(wave, Envelope.Pluck with { Decay = held + 0.1 }, 6);
        for (var i = 0; i < notes.Length; i++)
        {
            Voices.Note(buffer, i * step, held, (int)Math.Round(notes[i] + shift), instrument, 0.6);
        }

        return buffer.Samples;
    }

    /// <summary>
    /// Plays a melody whose last note rings over a chord. The minor flag does no more than slow the
    /// steps from 0.16 to 0.28 seconds; the mode itself lies in the notes the caller passes.
    /// </summary>
    private static float[] Fanfare(double pitch, int[] melody, int[] chord, bool minor = false)
    {
        // Long enough for the slow version: its chord starts at 0.84 and ends at 2.84 seconds,
        // leaving some 0.36 for the echo. A longer melody needs a longer buffer, as writes past
        // the end are dropped.
        var buffer = new SampleBuffer((int)(3.2 * Rate), wraps: false);
        var shift = (int)Math.Round(12 * Math.Log2(pitch));
        var lead = new Instrument(Wave.Square, Envelope.Lead, 8, Vibrato: 0.004);
        var pad = new Instrument(Wave.Triangle, Envelope.Pad with { Attack = 0.05 }, 6);
        var step = minor ? 0.28 : 0.16;
        for (var i = 0; i < melody.Length; i++)
        {
            // The last note is held for 1.2 seconds; the others fill 80 percent of their step
            // before release.
            Voices.Note(buffer, i * step, i == melody.Length - 1 ? 1.2 : step * 0.8, melody[i] + shift, lead, 0.35);
        }

        var end = melody.Length * step;
        foreach (var note in chord)
        {
            // Subtracting one step makes the chord start together with the last melody note, and
            // subtracting 12 puts it an octave below the written notes.
            Voices.Note(buffer, end - step, 1.4, note + shift - 12, pad, 0.2);
        }

        // Must come after all the notes, since it works on what the buffer already holds.
        buffer.AddSpace(0.18, 0.25f, 0.6f);
        return buffer.Samples;
    }

    // The loops below fill a whole number of ADPCM blocks and wrap every write and every filter, so they loop cleanly.
    private static SampleBuffer LoopBuffer(double seconds) => new(WavWriter.WholeBlocks(seconds), wraps: true);

    private static float[] HumLoop(double seconds, double frequency, int harmonics, Rng rng)
    {
        var buffer = LoopBuffer(seconds);
        // Rounds the tone to a whole number of cycles so that the saw meets itself at the loop
        // point. In 44100 samples, 110.3 Hz would make 220.6 cycles; it becomes 221, or 110.5 Hz.
        var cycles = Math.Max(1, Math.Round(frequency * buffer.Length / Rate));
        var f = cycles * Rate / buffer.Length;
        // A count of swells per loop, not a rate in hertz: 2 to 6 Hz over two seconds gives 4 to
        // 12, rounded whole for the same reason.
        var wobble = Math.Max(1, Math.Round(rng.Range(2, 6) * buffer.Length / Rate));
        var instrument = new Instrument(Wave.Saw, Envelope.Organ, harmonics);
        for (var i = 0; i < buffer.Length; i++)
        {
            var phase = 2 * Math.PI * f * i / Rate;
            // Moves the level between 0.5 and 1.
            var lfo = 0.75 + (0.25 * Math.Sin(2 * Math.PI * wobble * i / buffer.Length));
            buffer.Samples[i] = (float)(((instrument.Sample(phase) * 0.6) + (Math.Sin(phase * 2.005) * 0.3)) * lfo);
        }

        return buffer.Samples;
    }

    /// <summary>
    /// Filtered noise with slow swells, used both as a sound and as a bed for others. The level
    /// matters where a caller adds more on top; on its own, Loop scales it away.
    /// </summary>
    private static float[] WindLoop(double seconds, Rng rng, double cutoff, double gust = 0.5, double level = 1)
    {
        var buffer = LoopBuffer(seconds);
        // The noise is stored before filtering because Process goes round a looping buffer three
        // times and must meet the same samples each time; drawing inside the effect would give it
        // new noise on every round.
        for (var i = 0; i < buffer.Length; i++)
        {
            buffer.Samples[i] = rng.Noise();
        }

        var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / Rate));
        var low = 0f;
        var lower = 0f;
        // The filter state lives outside the lambda, so it carries over from the end of one round
        // to the start of the next.
        buffer.Process(x =>
        {
            low += (x - low) * a;
            lower += (low - lower) * a;
            return lower;
        });
        // About one swell per two seconds, so two in a four-second loop. A whole count of at least
        // one brings the level back to where it began.
        var gusts = Math.Max(1, Math.Round(buffer.Length / (double)Rate / 2));
        for (var i = 0; i < buffer.Length; i++)
        {
            // Runs between 1 - gust and 1: a gust of 0.2 dips to 0.8, and 0 would give a steady
            // level.
            var swell = 1 - gust + (gust * (0.5 + (0.5 * Math.Sin(2 * Math.PI * gusts * i / buffer.Length))));
            buffer.Samples[i] *= (float)(swell * level);
        }

        return buffer.Samples;
    }

    /// <summary>
    /// Lays short noise pops over a soft wind bed, 25 per second, so 75 for a three-second loop.
    /// </summary>
    private static float[] Crackle(double seconds, Rng rng, double cutoff)
    {
        var buffer = LoopBuffer(seconds);
        var bed = WindLoop(seconds, rng, cutoff, gust: 0.3, level: 0.5);
        // Bed and buffer are both made from the same seconds, so their lengths match; a shorter
        // bed would make the copy throw. The bed goes in first because the copy overwrites.
        Array.Copy(bed, buffer.Samples, buffer.Length);
        var pops = (int)(seconds * 25);
        for (var p = 0; p < pops; p++)
        {
            var at = rng.Int(buffer.Length);
            var size = rng.Range(0.3, 1.0);
            for (var i = 0; i < Rate * 0.01; i++)
            {
                // Each pop lasts 10 ms and fades with a 2 ms time constant, down to under one
                // percent at its end. Add wraps it when it starts close to the end of the loop.
                buffer.Add(at + i, (float)(rng.Noise() * size * Math.Exp(-i / (Rate * 0.002))));
            }
        }

        return buffer.Samples;
    }

    private static float[] RainLoop(double seconds, Rng rng)
    {
        var buffer = LoopBuffer(seconds);
        var bed = WindLoop(seconds, rng, 3500, gust: 0.1, level: 0.6);
        Array.Copy(bed, buffer.Samples, buffer.Length);
        // 120 drops per second, so 480 in four seconds, placed at random and free to overlap.
        for (var d = 0; d < seconds * 120; d++)
        {
            var at = rng.Int(buffer.Length);
            var f = rng.Range(2000, 5000);
            for (var i = 0; i < Rate * 0.006; i++)
            {
                // Each drop is a 6 ms sine that starts at zero, so it has no click at its onset,
                // and falls to about two percent.
                buffer.Add(at + i, (float)(Math.Sin(2 * Math.PI * f * i / Rate) * 0.25 * Math.Exp(-i / (Rate * 0.0015))));
            }
        }

        return buffer.Samples;
    }

    private static float[] CaveLoop(double seconds, Rng rng)
    {
        var buffer = LoopBuffer(seconds);
        var bed = WindLoop(seconds, rng, 180, gust: 0.6, level: 0.8);
        Array.Copy(bed, buffer.Samples, buffer.Length);
        // Three drips whatever the length, so a longer loop makes them sparser.
        for (var d = 0; d < 3; d++)
        {
            var at = rng.Int(buffer.Length);
            var f = rng.Range(900, 1500);
            for (var i = 0; i < Rate * 0.5; i++)
            {
                // The factor inside the sine makes the pitch fall: the real frequency is f times
                // (1 - 2t), so a 1000 Hz drip is at 800 Hz after 0.1 seconds and reaches zero at
                // 0.5. Running the drip longer would sweep it up again.
                buffer.Add(at + i, (float)(Math.Sin(2 * Math.PI * f * (1 - (i / (double)Rate)) * i / Rate) * 0.2 * Math.Exp(-i / (Rate * 0.08))));
            }
        }

        return buffer.Samples;
    }

    private static float[] CrowdLoop(double seconds, Rng rng)
    {
        var buffer = LoopBuffer(seconds);
        var bed = WindLoop(seconds, rng, 900, gust: 0.25, level: 0.5);
        Array.Copy(bed, buffer.Samples, buffer.Length);
        var instrument = new Instrument(Wave.Saw, new Envelope(0.05, 0.1, 0.5, 0.1), 6, Vibrato: 0.03);
        // Three murmurs per second, so twelve in four seconds, each with a random start, length
        // and note from 50 to 63. Notes that start late carry on at the beginning of the loop.
        for (var v = 0; v < seconds * 3; v++)
        {
            Voices.Note(buffer, rng.Range(0, seconds), rng.Range(0.1, 0.3), 50 + rng.Int(14), instrument, 0.05);
        }

        return buffer.Samples;
    }

    private static float[] DogLoop(double seconds, Rng rng)
    {
        var buffer = LoopBuffer(seconds);
        var bed = WindLoop(seconds, rng, 600, gust: 0.3, level: 0.3);
        Array.Copy(bed, buffer.Samples, buffer.Length);
        // With zero sustain and a short decay the bark is already down to about 0.31 when it is
        // released after 0.06 seconds.
        var bark = new Instrument(Wave.Saw, new Envelope(0.005, 0.08, 0.0, 0.03), 8, Vibrato: 0.05);
        // Times are written for a four-second loop and scaled to the real length: two barks close
        // together, then one apart.
        foreach (var at in new[] { 0.4, 0.65, 2.3 })
        {
            Voices.Note(buffer, at * seconds / 4, 0.06, 57 + rng.Int(4), bark, 0.4);
        }

        return buffer.Samples;
    }

    private static float[] HomeLoop(double seconds, Rng rng)
    {
        var buffer = LoopBuffer(seconds);
        var bed = WindLoop(seconds, rng, 400, gust: 0.2, level: 0.4);
        Array.Copy(bed, buffer.Samples, buffer.Length);
        // Sine ignores the harmonic count, so 1 is enough.
        var clink = new Instrument(Wave.Sine, Envelope.Bell with { Decay = 0.3 }, 1);
        for (var c = 0; c < 4; c++)
        {
            // Held for just 0.02 seconds, so Bell's 0.2-second release forms most of the clink.
            Voices.Note(buffer, rng.Range(0, seconds), 0.02, 88 + rng.Int(8), clink, 0.15);
        }

        return buffer.Samples;
    }

    private static float[] ForgeLoop(double seconds, Rng rng)
    {
        var buffer = LoopBuffer(seconds);
        var bed = Crackle(seconds, rng, 500);
        Array.Copy(bed, buffer.Samples, buffer.Length);
        for (var i = 0; i < buffer.Length; i++)
        {
            // Turns the fire down before the hammer is added, so that the strikes stand out.
            buffer.Samples[i] *= 0.4f;
        }

        // Rendered once and added at each strike. Ring draws no random numbers, so the strikes are
        // identical.
        var hammer = Ring(0.4, 1400);
        foreach (var at in new[] { 0.0, 1.0, 2.0, 2.5 })
        {
            var start = (int)(at * seconds / 4 * Rate);
            for (var i = 0; i < hammer.Length; i++)
            {
                buffer.Add(start + i, hammer[i] * 0.5f);
            }
        }

        return buffer.Samples;
    }

    private static float[] StepsLoop(double seconds, int steps, double cutoff, Rng rng)
    {
        var buffer = LoopBuffer(seconds);
        for (var s = 0; s < steps; s++)
        {
            var step = Noise(0.12, cutoff, 300, 35, rng);
            // Multiplying before dividing spreads rounding evenly: in 44100 samples, 7 steps start
            // 6300 apart.
            var start = s * buffer.Length / steps;
            for (var i = 0; i < step.Length; i++)
            {
                // Every second step is at 0.8. Each step also has its own fresh noise, which keeps
                // the walk from sounding like one sample repeated.
                buffer.Add(start + i, step[i] * (s % 2 == 0 ? 1f : 0.8f));
            }
        }

        return buffer.Samples;
    }

    /// <summary>
    /// Sums the parts without limiting, so the result can pass 1 until Once scales it. At least one
    /// part is needed, as Max throws on an empty list.
    /// </summary>
    private static float[] Mix(params (float[] Samples, double Gain, double Offset)[] parts)
    {
        // Long enough for the part that ends last. The offset is cut to whole samples exactly as
        // in the loop below, so no write runs past the end.
        var length = parts.Max(p => p.Samples.Length + (int)(p.Offset * Rate));
        var mix = new float[length];
        foreach (var (samples, gain, offset) in parts)
        {
            var start = (int)(offset * Rate);
            for (var i = 0; i < samples.Length; i++)
            {
                mix[start + i] += (float)(samples[i] * gain);
            }
        }

        return mix;
    }

    // A short fade at the end so that no sound stops on a click.
    private static double Fade(double t, double seconds) => Math.Clamp((seconds - t) / 0.01, 0, 1);
}
