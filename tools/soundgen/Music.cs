/*
 * Synthesises the background music from the chord and melody tables below and returns it as a left
 * and a right sample array. Render drives the work: the three Write methods add notes into one
 * long buffer per stem, Wrap cuts those buffers to loop length, and the mix then ducks, pans and
 * sums them while collecting what goes to the delay and reverb. Instrument methods add into the
 * buffer they are handed at a start time in seconds, so notes may overlap and be written in
 * whatever order. Noise seeds come from a note's position, which makes repeated renders match.
 */
namespace Quenmarrow.SoundGen;

/// <summary>
/// The music loop: 24 bars at 128 beats a minute in C major (about 45 s), drums, bass, chord stabs, a pad, an
/// arpeggio and a lead with its harmony. Every part is rendered past the loop's end and the overhang is folded
/// back onto the start, and the delay and reverb run over the loop twice keeping the second pass, so the last
/// sample flows straight into the first.
/// </summary>
public static class Music
{
    private const double Sr = Wav.SampleRate;
    private const double Bpm = 128;
    private const int Bars = 24;
    /// <summary>
    /// At 128 beats a minute a beat lasts 0.46875 s, a bar 1.875 s, an eighth 0.234375 s and a
    /// sixteenth about 0.117 s. The times below derive from this, so a tempo change moves the notes
    /// but not the envelope times, which are in plain seconds.
    /// </summary>
    private const double Beat = 60.0 / Bpm;
    private const double Bar = 4 * Beat;
    private const double Eighth = Beat / 2;
    private const double Sixteenth = Beat / 4;
    /// <summary>
    /// Seconds of room after the last bar for notes still ringing. Instruments stop at the end of
    /// the buffer, so a longer ring would be cut off before it could be folded back. The final
    /// melody note starts 0.94 s before the loop's end and its mallet rings for 2.1 s, so it needs
    /// about 1.2 s of this.
    /// </summary>
    private const double Tail = 4.0;

    /// <summary>
    /// 24 bars of 1.875 s make 45 s, or 1,984,500 samples at 44.1 kHz. Rounding absorbs
    /// floating-point error and, at tempos that don't divide evenly, settles on a whole sample.
    /// </summary>
    public static int LoopSamples => (int)Math.Round(Bars * Bar * Sr);

    private sealed class Chord(int root, int[] triad)
    {
        public int Root { get; } = root;
        public int[] Triad { get; } = triad;
    }

    /// <summary>
    /// Numbers are MIDI notes, with 60 as C4. G and F are inverted so that the triads stay between
    /// 57 and 67 and neighbouring chords move by small steps. The notes must ascend within one
    /// octave, because the arpeggio puts the lowest one on top again, 12 higher.
    /// </summary>
    private static readonly Chord C = new(36, [60, 64, 67]);
    private static readonly Chord G = new(43, [59, 62, 67]);
    private static readonly Chord Am = new(45, [57, 60, 64]);
    private static readonly Chord F = new(41, [57, 60, 65]);

    /// <summary>
    /// One chord per bar, indexed directly by bar number, so it needs at least as many entries as
    /// Bars. It must stay below the chord fields: static initialisers run in textual order, and
    /// above them it would be filled with nulls.
    /// </summary>
    private static readonly Chord[] sProgression =
    [
        C, G, Am, F, C, G, Am, F,      // A
        Am, F, C, G, Am, F, G, G,      // B
        C, G, Am, F, C, G, Am, F,      // A again, fuller
    ];

    // The hook, in eighths: the same "short-short-long" figure climbs through the first chords.
    private const string MelodyA =
        "E5:1 G5:1 C6:3 B5:1 G5:2 | D5:1 G5:1 B5:3 A5:1 G5:2 | C5:1 E5:1 A5:3 G5:1 E5:2 | A5:1 G5:1 F5:1 E5:1 F5:2 G5:2 | " +
        "E5:1 G5:1 C6:3 B5:1 C6:1 D6:1 | D6:3 B5:1 G5:2 B5:2 | C6:1 B5:1 A5:1 B5:1 C6:2 E6:2 | D6:1 C6:1 A5:2 G5:4";

    /// <summary>
    /// Both melody strings hold eight bars of eight eighths. Nothing checks the sums, so a bar that
    /// comes out at 7 or 9 shifts the notes after it against the chords.
    /// </summary>
    private const string MelodyB =
        "r:2 A5:1 B5:1 C6:2 B5:1 A5:1 | A5:3 G5:1 F5:2 A5:2 | G5:3 E5:1 G5:2 C6:2 | B5:4 D6:2 B5:2 | " +
        "r:2 A5:1 B5:1 C6:2 E6:2 | C6:1 D6:1 C6:2 A5:2 F5:2 | B5:1 C6:1 D6:2 G5:2 B5:2 | D6:6 r:2";

    /// <summary>
    /// One mixer channel. Pan runs from -1 (left) to 1 (right), the two sends are taken after Gain,
    /// and Pump is the depth of the duck on the beat, with 0 for none. Buf starts out with room for
    /// the tail and is swapped for a loop-length array in Render.
    /// </summary>
    private sealed class Stem(string name, double gain, double pan, double reverb, double delay, double pump)
    {
        public string Name { get; } = name;
        public double Gain { get; } = gain;
        public double Pan { get; } = pan;
        public double ReverbSend { get; } = reverb;
        public double DelaySend { get; } = delay;
        public double Pump { get; } = pump;
        public double[] Buf { get; set; } = new double[Env.Samples(Bars * Bar + Tail)];
    }

    public static (double[] Left, double[] Right) Render()
    {
        var kick = new Stem("kick", 1.0, 0, 0, 0, 0);
        var clap = new Stem("clap", 1.0, 0.05, 0.22, 0, 0);
        var hats = new Stem("hats", 0.3, 0.3, 0.08, 0, 0);
        var shaker = new Stem("shaker", 0.21, -0.35, 0.1, 0, 0.3);
        var crash = new Stem("crash", 0.2, -0.2, 0.2, 0, 0);
        var bass = new Stem("bass", 0.39, 0, 0, 0, 0.35);
        var stabs = new Stem("stabs", 0.5, -0.25, 0.3, 0, 0.6);
        var padL = new Stem("padL", 0.18, -0.7, 0.4, 0, 0.7);
        var padR = new Stem("padR", 0.18, 0.7, 0.4, 0, 0.7);
        var arp = new Stem("arp", 0.29, 0.35, 0.3, 0.2, 0.4);
        var lead = new Stem("lead", 0.24, 0, 0.22, 0.22, 0);
        var harmony = new Stem("harmony", 0.16, -0.3, 0.35, 0.1, 0);
        // Wrapping, reporting and mixing go through this array, so a new stem has to be listed
        // here to be heard.
        var stems = new[] { kick, clap, hats, shaker, crash, bass, stabs, padL, padR, arp, lead, harmony };

        WriteDrums(kick.Buf, clap.Buf, hats.Buf, shaker.Buf, crash.Buf);
        WriteHarmony(bass.Buf, stabs.Buf, padL.Buf, padR.Buf, arp.Buf);
        WriteMelody(lead.Buf, harmony.Buf);

        int loop = LoopSamples;
        // Comes after the last note is written and before the mix, which reads exactly loop
        // samples from each stem.
        foreach (var s in stems) s.Buf = Wrap(s.Buf, loop);
        // Optional level report for balancing the stems, which leaves the audio as it is. Levels
        // include the stem's gain but not pan, pump or effects. The 1e-20 keeps the RMS of a
        // silent stem at -200 dB instead of minus infinity.
        if (Environment.GetEnvironmentVariable("SOUNDGEN_STEMS") == "1")
            foreach (var s in stems)
            {
                double sum = 0;
                foreach (var v in s.Buf) sum += v * v;
                Console.WriteLine($"stem {s.Name,-8} rms {10 * Math.Log10(sum / loop * s.Gain * s.Gain + 1e-20):0.0} dB  peak {20 * Math.Log10(Env.Peak(s.Buf) * s.Gain):0.0} dB");
            }

        var left = new double[loop];
        var right = new double[loop];
        var reverbIn = new double[loop];
        var delayIn = new double[loop];
        foreach (var s in stems)
        {
            // Equal-power panning: the squares of the two gains have the same sum at every
            // position. The factor of root 2 makes the centre exactly 1 on both sides; a pan of
            // -0.7 gives about 1.38 left and 0.33 right.
            double gl = Math.Cos((s.Pan + 1) * Math.PI / 4) * s.Gain * Math.Sqrt(2);
            double gr = Math.Sin((s.Pan + 1) * Math.PI / 4) * s.Gain * Math.Sqrt(2);
            for (int i = 0; i < loop; i++)
            {
                // The duck is applied before the sends, so what feeds the echo and the reverb dips
                // on the beat as well.
                double v = s.Buf[i] * PumpGain(i, s.Pump);
                left[i] += v * gl;
                right[i] += v * gr;
                reverbIn[i] += v * s.Gain * s.ReverbSend;
                delayIn[i] += v * s.Gain * s.DelaySend;
            }
        }

        // Three quarters of a beat is three sixteenths, about 0.35 s, so echoes land on the
        // sixteenth grid. The delay runs before the reverb because its output is also fed into the
        // reverb input.
        var (dl, dr) = PingPong(delayIn, 0.75 * Beat, 0.38);
        for (int i = 0; i < loop; i++)
        {
            left[i] += dl[i];
            right[i] += dr[i];
            reverbIn[i] += 0.3 * (dl[i] + dr[i]);
        }
        var (rl, rr) = Reverb(reverbIn);
        for (int i = 0; i < loop; i++)
        {
            left[i] += 0.4 * rl[i];
            right[i] += 0.4 * rr[i];
        }

        // Master: a little glue from a gentle memoryless saturator, then the final level.
        Env.Normalize(left, right, 1.0);
        // Each output sample depends on just its own input sample, so there is no state to carry
        // across the loop point and the join stays smooth.
        for (int i = 0; i < loop; i++)
        {
            left[i] = Env.SoftClip(left[i], 0.7);
            right[i] = Env.SoftClip(right[i], 0.7);
        }
        // Saturation changes the levels, so the final normalising has to follow it. Both channels
        // go into one call.
        Env.Normalize(left, right, -1.0);
        return (left, right);
    }

    /// <summary>Folds everything rendered past the loop's end back onto its start.</summary>
    private static double[] Wrap(double[] buf, int loop)
    {
        var o = new double[loop];
        // The modulo sends a sample at 45.5 s to 0.5 s, where it is added to what is already
        // there, so the ring of the last bar sounds under the first.
        for (int i = 0; i < buf.Length; i++) o[i % loop] += buf[i];
        return o;
    }

    /// <summary>The side-chain duck on every beat that makes the pads breathe with the kick.</summary>
    private static double PumpGain(int i, double depth)
    {
        if (depth <= 0) return 1;
        double t = i / Sr;
        // Time since the latest beat. It follows the beat grid and not the kick stem, so the extra
        // off-beat kicks cause no duck. The loop holds 96 whole beats, which keeps the pattern
        // unbroken across the join.
        double tb = t - Math.Floor(t / Beat) * Beat;
        // Ramps in over 4 ms to avoid a click, then recovers exponentially. At a depth of 0.7 the
        // gain falls to about 0.33 at 4 ms, is back to 0.74 after 0.11 s and is almost 1 by the
        // next beat.
        double dip = Math.Min(1, tb / 0.004) * Math.Exp(-tb / 0.11);
        return 1 - depth * dip;
    }

    private static void WriteDrums(double[] kick, double[] clap, double[] hats, double[] shaker, double[] crash)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            double b0 = bar * Bar;
            // Bars count from 0: the first section is 0 to 7, B is 8 to 15 and C is 16 to 23.
            // WriteHarmony repeats these bounds and WriteMelody places its phrases on them, so
            // they have to change together.
            bool sectionB = bar >= 8 && bar < 16;
            bool sectionC = bar >= 16;
            bool fill = bar == 7 || bar == 15 || bar == 23;
            for (int beat = 0; beat < 4; beat++) Kick(kick, b0 + beat * Beat, 1.0);
            if (sectionB && bar % 2 == 1) Kick(kick, b0 + 3.5 * Beat, 0.6);
            // Beats count from 0, so 1 and 3 are the backbeats, the second and fourth of the bar.
            // The seed is built from the position, so each of these claps gets its own noise.
            for (int beat = 1; beat < 4; beat += 2) Clap(clap, b0 + beat * Beat, 1.0, (ulong)(bar * 4 + beat));
            for (int s = 0; s < 16; s++)
            {
                double t = b0 + s * Sixteenth;
                bool offbeat = s % 4 == 2;
                // The open hat must be tested first, because off-beat steps (2, 6, 10, 14) are
                // even and would otherwise fall into the closed-hat branch. Odd steps get a faint
                // hat in section B and none elsewhere.
                if (sectionC && offbeat) Hat(hats, t, true, 0.9, (ulong)(bar * 16 + s));
                else if (s % 2 == 0) Hat(hats, t, false, offbeat ? 1.0 : 0.6, (ulong)(bar * 16 + s));
                else if (sectionB) Hat(hats, t, false, 0.35, (ulong)(bar * 16 + s));
                if (sectionC || sectionB) Shaker(shaker, t, s % 2 == 1 ? 1.0 : 0.55, (ulong)(5000 + bar * 16 + s));
            }
            if (bar % 8 == 0) Crash(crash, b0, (ulong)(9000 + bar));
            if (fill)
            {
                // The first fill takes the last beat of its bar, the other two the last two beats.
                // The gain climbs from 0.35 in equal steps: 0.35, 0.51, 0.68, 0.84 for the short
                // one, and up to 0.92 for the long ones.
                int from = bar == 7 ? 12 : 8;
                for (int s = from; s < 16; s++)
                    Clap(clap, b0 + s * Sixteenth, 0.35 + 0.65 * (s - from) / (16.0 - from), (ulong)(7000 + bar * 16 + s));
            }
        }
    }

    private static void WriteHarmony(double[] bass, double[] stabs, double[] padL, double[] padR, double[] arp)
    {
        for (int bar = 0; bar < Bars; bar++)
        {
            var ch = sProgression[bar];
            double b0 = bar * Bar;
            bool sectionB = bar >= 8 && bar < 16;
            bool sectionC = bar >= 16;
            if (sectionB)
            {
                // Tresillo bass: 3 + 3 + 2 eighths, the last split with the octave and the fifth.
                Bass(bass, b0, ch.Root, 2.6 * Eighth);
                // Held for 2.6 of its 3 eighths, which leaves a small gap before the next bass
                // note.
                Bass(bass, b0 + 3 * Eighth, ch.Root, 2.6 * Eighth);
                Bass(bass, b0 + 6 * Eighth, ch.Root + 12, 0.8 * Eighth);
                Bass(bass, b0 + 7 * Eighth, ch.Root + 7, 0.8 * Eighth);
            }
            else
            {
                // Bouncing octaves on the eighths.
                for (int e = 0; e < 8; e++) Bass(bass, b0 + e * Eighth, ch.Root + (e % 2 == 1 ? 12 : 0), 0.8 * Eighth);
            }

            // Stabs fall on the odd eighths, between the beats, away from the kick and the deepest
            // part of the duck. Section B leaves them out and has the arpeggio instead.
            if (!sectionB)
                for (int e = 1; e < 8; e += 2) Stab(stabs, b0 + e * Eighth, ch.Triad, 0.7 * Eighth, sectionC ? 1.0 : 0.85);

            if (sectionB || sectionC)
            {
                // Pads are softer in section C, where they share the triad with the stabs.
                double g = sectionC ? 0.7 : 1.0;
                // The same chord is rendered twice with different detuning and phases; panned
                // apart, the two versions sound wide where identical copies would not.
                Pad(padL, b0, ch.Triad, Bar, g, -1);
                Pad(padR, b0, ch.Triad, Bar, g, 1);
            }

            if (sectionB)
            {
                // Four rising tones, the last being the lowest an octave up; the play call lifts
                // them by another 12. For C that gives 72, 76, 79 and 84, walked up and down by
                // the 16 indices in order.
                int[] tones = [ch.Triad[0], ch.Triad[1], ch.Triad[2], ch.Triad[0] + 12];
                int[] order = [0, 1, 2, 3, 2, 1, 0, 1, 0, 1, 2, 3, 2, 1, 2, 3];
                for (int s = 0; s < 16; s++) Pluck(arp, b0 + s * Sixteenth, tones[order[s]] + 12, s % 4 == 0 ? 1.0 : 0.7);
            }
        }
    }

    private static void WriteMelody(double[] lead, double[] harmony)
    {
        var a = Parse(MelodyA);
        var b = Parse(MelodyB);
        // Parsed times count from the start of the phrase, so one list can be placed at several
        // offsets. The harmony is struck by the mallet alone and therefore ignores the note
        // length.
        void Place(List<(double Start, double Len, int Note)> notes, double offset, bool harmonise)
        {
            foreach (var (start, len, note) in notes)
            {
                Lead(lead, offset + start, note, len);
                if (harmonise) Mallet(harmony, offset + start, ThirdBelow(note), 0.8);
            }
        }
        Place(a, 0, false);
        Place(b, 8 * Bar, false);
        Place(a, 16 * Bar, true);
    }

    /// <summary>Reads "E5:1 G5:2 | r:2 ..." (durations in eighths; bars are only for the eye).</summary>
    private static List<(double Start, double Len, int Note)> Parse(string text)
    {
        var notes = new List<(double, double, int)>();
        double t = 0;
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|") continue;
            var parts = token.Split(':');
            double len = int.Parse(parts[0 + 1], System.Globalization.CultureInfo.InvariantCulture) * Eighth;
            // A rest adds no note but still moves the clock on. "r:2 A5:1" yields a single note,
            // 81, starting at 0.469 s and lasting 0.234 s.
            if (parts[0] != "r") notes.Add((t, len, NoteNumber(parts[0])));
            t += len;
        }
        return notes;
    }

    private static int NoteNumber(string name)
    {
        int pc = name[0] switch { 'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11, _ => 0 };
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        // The octave is a single digit after an optional # or b. E5 becomes 12 * 6 + 4 = 76, and
        // Bb4 becomes 12 * 5 + 11 - 1 = 70.
        int octave = name[i] - '0';
        return 12 * (octave + 1) + pc;
    }

    private static readonly int[] sScale = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>The note two steps down the C major scale (a diatonic third below).</summary>
    private static int ThirdBelow(int note)
    {
        int pc = note % 12;
        int degree = Array.IndexOf(sScale, pc);
        // A note outside C major has no scale degree, so it gets a plain minor third below.
        if (degree < 0) return note - 3;
        int target = degree - 2;
        int octave = note / 12;
        // Stepping below C wraps to the top of the scale one octave down. C6 (84) has degree 0, so
        // the target is -2 + 7 = 5 in the octave below, giving A5 (81); E5 (76) needs no wrap and
        // gives C5 (72).
        if (target < 0)
        {
            target += 7;
            octave--;
        }
        return octave * 12 + sScale[target];
    }

    // ---- instruments ----

    private static void Kick(double[] buf, double t0, double gain)
    {
        var osc = new Osc(0.25);
        int s0 = Env.Samples(t0);
        int n = Env.Samples(0.45);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            // The pitch drops from 176 Hz towards 46 Hz and is at about 94 Hz after 28 ms; this
            // fast fall makes the thump.
            double f = 46 + 130 * Math.Exp(-t / 0.028);
            // Saturating before the envelope keeps the tone equally rich as the kick fades; the
            // other way round it would turn into a plain sine as it got quieter.
            double v = Math.Tanh(1.6 * osc.Sine(f)) * Env.AttackDecay(t, 0.001, 0.13);
            buf[s0 + i] += gain * v;
        }
        Voices.Noise(buf, t0, 0.0004, 0.003, 'h', 3000, 0.8, 0.25 * gain, (ulong)(t0 * 1000));
    }

    private static void Clap(double[] buf, double t0, double gain, ulong seed)
    {
        // Three short bursts 9 ms apart, then a longer one at 26 ms, imitate several hands not
        // quite together. Seeds are spaced by 7 and the layers add 0 to 4, so layers of
        // neighbouring claps don't share noise.
        for (int k = 0; k < 3; k++) Voices.Noise(buf, t0 + 0.009 * k, 0.0008, 0.005, 'b', 1250, 0.9, 0.9 * gain, seed * 7 + (ulong)k);
        Voices.Noise(buf, t0 + 0.026, 0.001, 0.075, 'b', 1150, 0.8, 0.9 * gain, seed * 7 + 3);
        Voices.Noise(buf, t0, 0.001, 0.06, 'h', 4200, 0.7, 0.35 * gain, seed * 7 + 4);
        Voices.Thud(buf, t0, 260, 185, 0.01, 0.04, 0.35 * gain);
    }

    /// <summary>
    /// Open and closed differ in decay alone. Noise renders seven decays, so an open hat lasts
    /// about 0.63 s and rings on under the hats that follow, against 0.13 s for a closed one.
    /// </summary>
    private static void Hat(double[] buf, double t0, bool open, double gain, ulong seed) =>
        Voices.Noise(buf, t0, 0.0008, open ? 0.09 : 0.018, 'h', 7800, 0.8, gain, 20000 + seed);

    private static void Shaker(double[] buf, double t0, double gain, ulong seed) =>
        Voices.Noise(buf, t0, 0.01, 0.025, 'b', 6200, 1.0, gain, 30000 + seed);

    private static void Crash(double[] buf, double t0, ulong seed)
    {
        Voices.Noise(buf, t0, 0.001, 0.5, 'h', 5200, 0.7, 1.0, 40000 + seed);
        Voices.Noise(buf, t0, 0.001, 0.25, 'b', 9000, 0.8, 0.6, 41000 + seed);
    }

    private static void Bass(double[] buf, double t0, int midi, double dur)
    {
        double f = Env.MidiToHz(midi);
        var saw = new Osc();
        var sub = new Osc(0.25);
        var lp = new Svf();
        int s0 = Env.Samples(t0);
        int n = Env.Samples(dur + 0.05);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            double cutoff = 260 + 1500 * Math.Exp(-t / 0.07);
            // The filter closes from 1760 Hz towards 260 Hz on the saw alone; the sub sine
            // bypasses it, so the low end stays steady while the bite fades.
            double v = lp.LowPass(0.7 * saw.Saw(f), cutoff, 1.1) + 0.6 * sub.Sine(f);
            buf[s0 + i] += Env.Ahr(t, 0.004, dur, 0.04) * v;
        }
    }

    private static void Stab(double[] buf, double t0, int[] triad, double dur, double gain)
    {
        int s0 = Env.Samples(t0);
        int n = Env.Samples(dur + 0.25);
        foreach (var midi in triad)
        {
            double f = Env.MidiToHz(midi);
            // The starting phase depends on the note (64 gives 0.4), so the saws of a chord don't
            // all jump at the same instant.
            var a = new Osc(0.1 * midi % 1);
            var b = new Osc(0.37);
            var lp = new Svf();
            for (int i = 0; i < n && s0 + i < buf.Length; i++)
            {
                double t = i / Sr;
                // The two saws sit about 8 cents below and above the note and beat slowly against
                // each other, which thickens the sound.
                double v = a.Saw(f * 0.9954) + b.Saw(f * 1.0046);
                double cutoff = 700 + 3800 * Math.Exp(-t / 0.07);
                buf[s0 + i] += gain * 0.33 * Env.Ahr(t, 0.003, dur, 0.2) * Math.Exp(-t / 0.25) * lp.LowPass(v, cutoff, 1.0);
            }
        }
    }

    private static void Pad(double[] buf, double t0, int[] triad, double dur, double gain, int side)
    {
        int s0 = Env.Samples(t0);
        // Rendering runs half a second past the bar, so the old chord fades under the new one.
        int n = Env.Samples(dur + 0.5);
        double[] detune = side < 0 ? [-0.006, 0.0, 0.004] : [-0.004, 0.001, 0.007];
        foreach (var midi in triad)
        {
            double f = Env.MidiToHz(midi);
            var lp = new Svf();
            var oscs = new Osc[detune.Length];
            for (int k = 0; k < oscs.Length; k++) oscs[k] = new Osc((0.29 * k + 0.11 * side + 0.07 * midi) % 1);
            for (int i = 0; i < n && s0 + i < buf.Length; i++)
            {
                double t = i / Sr;
                double v = 0;
                for (int k = 0; k < oscs.Length; k++) v += oscs[k].Saw(f * (1 + detune[k]));
                // The sweep uses song time, t0 + t, so it carries on from bar to bar instead of
                // restarting with each chord. It moves between 900 and 1700 Hz once every 4 s.
                double cutoff = 1300 + 400 * Math.Sin(2 * Math.PI * 0.25 * (t0 + t));
                buf[s0 + i] += gain * 0.3 * Env.Ahr(t, 0.18, dur, 0.45) * lp.LowPass(v, cutoff, 0.8);
            }
        }
    }

    private static void Pluck(double[] buf, double t0, int midi, double gain)
    {
        double f = Env.MidiToHz(midi);
        var a = new Osc();
        var b = new Osc(0.5);
        var lp = new Svf();
        int s0 = Env.Samples(t0);
        // The length is fixed at about three sixteenths, so neighbouring arpeggio notes overlap.
        int n = Env.Samples(0.35);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            double v = 0.6 * a.Triangle(f) + 0.4 * b.Saw(f * 2.0);
            double cutoff = 900 + 3500 * Math.Exp(-t / 0.04);
            buf[s0 + i] += gain * Env.AttackDecay(t, 0.002, 0.09) * lp.LowPass(v, cutoff, 1.2);
        }
    }

    /// <summary>The lead: a soft square with a mallet on top for a clear attack; vibrato on held notes.</summary>
    private static void Lead(double[] buf, double t0, int midi, double dur)
    {
        double f = Env.MidiToHz(midi);
        var sq = new Osc();
        var tri = new Osc(0.25);
        var lp = new Svf();
        int s0 = Env.Samples(t0);
        int n = Env.Samples(dur + 0.12);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            // Vibrato waits 0.16 s and then grows over 0.15 s to 0.45 percent, about 8 cents. An
            // eighth reaches roughly half of that before its end, so the full depth is heard on
            // longer notes.
            double vib = t > 0.16 ? 0.0045 * Math.Min(1, (t - 0.16) / 0.15) * Math.Sin(2 * Math.PI * 5.6 * t) : 0;
            double ff = f * (1 + vib);
            double v = 0.45 * sq.Pulse(ff, 0.5) + 0.55 * tri.Triangle(ff);
            double cutoff = 2200 + 3000 * Math.Exp(-t / 0.06);
            // The envelope gets 92 percent of the written length so that repeated notes stay
            // separate, and a held note settles towards 0.8 of its level.
            double env = Env.Ahr(t, 0.006, dur * 0.92, 0.08) * (0.8 + 0.2 * Math.Exp(-t / 0.25));
            buf[s0 + i] += env * lp.LowPass(v, cutoff, 0.9);
        }
        Mallet(buf, t0, midi, 0.45);
    }

    /// <summary>A marimba-like mallet: fundamental with the bar's high partials dying fast.</summary>
    private static void Mallet(double[] buf, double t0, int midi, double gain)
    {
        double f = Env.MidiToHz(midi);
        // The ring depends on the longest decay, 0.3 s times seven, and not on the note length.
        // The third partial of E6, the highest melody note, lies near 12 kHz; notes above about D7
        // would push it past half the sample rate and alias.
        Voices.Partials(buf, t0, f, [1.0, 3.93, 9.1], [1.0, 0.35, 0.12], [0.3, 0.05, 0.015], gain, 0.0015);
    }

    // ---- effects: run over the loop twice and keep the second pass, so their state wraps round ----

    private static (double[] L, double[] R) PingPong(double[] input, double delaySeconds, double feedback)
    {
        int n = input.Length;
        int d = Env.Samples(delaySeconds);
        var lineL = new double[d];
        var lineR = new double[d];
        var outL = new double[n];
        var outR = new double[n];
        double lpL = 0, lpR = 0;
        int p = 0;
        // The lines, filters and position are set up outside this loop on purpose: the first pass
        // leaves the echoes of the loop's end in them, and the second starts from there.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                // Reading the slot before it is overwritten gives a delay of exactly d samples.
                double yl = lineL[p];
                double yr = lineR[p];
                // A one-pole low pass in the feedback path makes each repeat duller than the one
                // before.
                lpL += 0.35 * (yl - lpL);
                lpR += 0.35 * (yr - lpR);
                // Left repeats into right and back: the echo bounces across.
                lineL[p] = input[i] + feedback * lpR;
                // Input enters the left line alone, so echoes alternate: left after 0.35 s, right
                // after 0.70 s at up to 0.38 of the level, then left again at up to 0.14.
                lineR[p] = feedback * lpL;
                p = (p + 1) % d;
                if (pass == 1)
                {
                    outL[i] = yl;
                    outR[i] = yr;
                }
            }
        }
        return (outL, outR);
    }

    /// <summary>
    /// A delay line that feeds back into itself through a low pass, so highs die sooner than lows.
    /// The feedback has to stay below 1 or the sound would grow without end. The output is the
    /// delayed signal, with none of the dry input.
    /// </summary>
    private sealed class Comb(int size, double feedback, double damp)
    {
        private readonly double[] mBuf = new double[size];
        private int mPos;
        private double mStore;

        public double Process(double x)
        {
            double y = mBuf[mPos];
            mStore = y * (1 - damp) + mStore * damp;
            mBuf[mPos] = x + mStore * feedback;
            mPos = (mPos + 1) % mBuf.Length;
            return y;
        }
    }

    /// <summary>
    /// Smears a pulse into a series: an input of 1 comes out as -1 at once, 1 after size samples,
    /// then 0.5, 0.25 and so on at the same spacing. Run in series, these blur the separate comb
    /// echoes together.
    /// </summary>
    private sealed class AllPass(int size)
    {
        private readonly double[] mBuf = new double[size];
        private int mPos;

        public double Process(double x)
        {
            double b = mBuf[mPos];
            double y = -x + b;
            mBuf[mPos] = x + b * 0.5;
            mPos = (mPos + 1) % mBuf.Length;
            return y;
        }
    }

    private static (double[] L, double[] R) Reverb(double[] input)
    {
        int[] combs = [1116, 1188, 1277, 1356, 1422, 1491, 1557, 1617];
        int[] allpasses = [556, 441, 341, 225];
        // The right channel's delays are 23 samples longer, so the two tails differ and a mono
        // input comes back as stereo.
        const int spread = 23;
        const double room = 0.8;
        const double damp = 0.35;
        var cl = new Comb[combs.Length];
        var cr = new Comb[combs.Length];
        for (int k = 0; k < combs.Length; k++)
        {
            cl[k] = new Comb(combs[k], room, damp);
            cr[k] = new Comb(combs[k] + spread, room, damp);
        }
        var al = new AllPass[allpasses.Length];
        var ar = new AllPass[allpasses.Length];
        for (int k = 0; k < allpasses.Length; k++)
        {
            al[k] = new AllPass(allpasses[k]);
            ar[k] = new AllPass(allpasses[k] + spread);
        }
        int n = input.Length;
        var outL = new double[n];
        var outR = new double[n];
        var pre = new Svf();
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                // The high pass keeps low notes from piling up in the tail. The 0.05 offsets the
                // build-up: at a feedback of 0.8 a comb can raise a steady signal five times, and
                // eight of them are summed.
                double x = 0.05 * pre.HighPass(input[i], 200);
                double l = 0, r = 0;
                for (int k = 0; k < cl.Length; k++)
                {
                    l += cl[k].Process(x);
                    r += cr[k].Process(x);
                }
                for (int k = 0; k < al.Length; k++)
                {
                    l = al[k].Process(l);
                    r = ar[k].Process(r);
                }
                if (pass == 1)
                {
                    outL[i] = l;
                    outR[i] = r;
                }
            }
        }
        // Holds the reverb alone; Render adds it to the dry mix at 0.4.
        return (outL, outR);
    }
}
