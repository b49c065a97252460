namespace Quenmarrow.SoundGen;

/// <summary>Building blocks the effects are layered from; each adds into a buffer starting at a time in seconds.</summary>
public static class Voices
{
    private const double Sr = Wav.SampleRate;

    /// <summary>Band-passed noise whose centre follows the loudness: a blade or a body cutting through air.</summary>
    public static void Swish(double[] buf, double start, double len, double fLow, double fHigh, double q, double gain, ulong seed,
        double peakAt = 0.35, double spinHz = 0, double spinDepth = 0)
    {
        var rng = new Rng(seed);
        var bp = new Svf();
        var air = new Svf();
        int s0 = Env.Samples(start);
        int n = Env.Samples(len);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            double e = Env.Bump(t, len, peakAt);
            double center = fLow * Math.Pow(fHigh / fLow, e);
            double noise = rng.Bipolar();
            double v = bp.BandPass(noise, center, q) + 0.35 * air.BandPass(noise, center * 2.2, q * 1.4);
            double spin = spinHz > 0 ? 1 - spinDepth * (0.5 + 0.5 * Math.Cos(2 * Math.PI * spinHz * t)) : 1;
            buf[s0 + i] += gain * e * e * spin * v;
        }
    }

    /// <summary>A sine whose pitch drops fast from f0 to f1: the body of a hit, a kick or a boom.</summary>
    public static void Thud(double[] buf, double start, double f0, double f1, double sweep, double decay, double gain)
    {
        var osc = new Osc(0.25);
        int s0 = Env.Samples(start);
        int n = Env.Samples(decay * 7 + 0.01);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            double f = f1 + (f0 - f1) * Math.Exp(-t / sweep);
            buf[s0 + i] += gain * Env.AttackDecay(t, 0.0015, decay) * osc.Sine(f);
        }
    }

    /// <summary>Filtered noise with an attack/decay envelope. Mode: 'l' low pass, 'b' band pass, 'h' high pass.</summary>
    public static void Noise(double[] buf, double start, double attack, double decay, char mode, double cutoff, double q, double gain, ulong seed,
        double cutoffEnd = -1, double cutoffTime = 0.1)
    {
        var rng = new Rng(seed);
        var f = new Svf();
        int s0 = Env.Samples(start);
        int n = Env.Samples(attack + decay * 7);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            double c = cutoffEnd > 0 ? cutoffEnd + (cutoff - cutoffEnd) * Math.Exp(-t / cutoffTime) : cutoff;
            f.Process(rng.Bipolar(), c, q);
            double v = mode switch { 'l' => f.Low, 'b' => f.Band, _ => f.High };
            buf[s0 + i] += gain * Env.AttackDecay(t, attack, decay) * v;
        }
    }

    /// <summary>A sum of decaying sine partials (bells, chimes, metal plates). Ratios are to <paramref name="baseHz"/>.</summary>
    public static void Partials(double[] buf, double start, double baseHz, double[] ratios, double[] amps, double[] decays, double gain,
        double attack = 0.001, double detune = 0, double glide = 0)
    {
        int s0 = Env.Samples(start);
        double longest = 0;
        foreach (var d in decays) longest = Math.Max(longest, d);
        int n = Env.Samples(attack + longest * 7);
        for (int p = 0; p < ratios.Length; p++)
        {
            var a = new Osc(0.13 * p);
            var b = new Osc(0.37 * p);
            double f = baseHz * ratios[p];
            for (int i = 0; i < n && s0 + i < buf.Length; i++)
            {
                double t = i / Sr;
                double ff = f * (1 + glide * Math.Exp(-t / 0.15));
                double v = a.Sine(ff);
                if (detune > 0) v = 0.5 * (v + b.Sine(ff * (1 + detune)));
                buf[s0 + i] += gain * amps[p] * Env.AttackDecay(t, attack, decays[p]) * v;
            }
        }
    }

    /// <summary>A bright chime: a clean fundamental with a few bright, faster decaying overtones and a soft FM glint.</summary>
    public static void Chime(double[] buf, double start, double freq, double decay, double gain)
    {
        var car = new Osc();
        var mod = new Osc();
        var h2 = new Osc(0.1);
        var h3 = new Osc(0.2);
        var h4 = new Osc(0.3);
        int s0 = Env.Samples(start);
        int n = Env.Samples(decay * 7);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            double index = 1.2 * Math.Exp(-t / 0.05);
            double fm = index * mod.Sine(freq * 3.5);
            double v = car.Sine(freq * (1 + 0.002 * fm))
                + 0.45 * Math.Exp(-t / (decay * 0.6)) * h2.Sine(freq * 2.0)
                + 0.22 * Math.Exp(-t / (decay * 0.35)) * h3.Sine(freq * 3.01)
                + 0.14 * Math.Exp(-t / (decay * 0.2)) * h4.Sine(freq * 4.2 + 60 * fm);
            buf[s0 + i] += gain * Env.AttackDecay(t, 0.0012, decay) * v;
        }
    }

    /// <summary>Scattered tiny high pings: glitter.</summary>
    public static void Sparkles(double[] buf, double start, double spread, int count, double[] pitches, double gain, ulong seed)
    {
        var rng = new Rng(seed);
        for (int k = 0; k < count; k++)
        {
            // More pings early, thinning out.
            double u = rng.Unit();
            double t0 = start + spread * u * u;
            double f = pitches[(int)(rng.Unit() * pitches.Length)] * (1 + 0.004 * rng.Bipolar());
            double amp = gain * (0.45 + 0.55 * rng.Unit()) * (1 - 0.6 * u);
            Partials(buf, t0, f, [1.0, 2.76], [1.0, 0.25], [rng.Range(0.03, 0.08), 0.02], amp, 0.0008);
        }
    }

    /// <summary>Resonant knocks: a short noise tick ringing through tuned band passes (wood, shells).</summary>
    public static void Knock(double[] buf, double start, double[] freqs, double q, double ring, double gain, ulong seed)
    {
        var rng = new Rng(seed);
        int s0 = Env.Samples(start);
        int n = Env.Samples(ring * 7 + 0.005);
        var filters = new Svf[freqs.Length];
        for (int k = 0; k < filters.Length; k++) filters[k] = new Svf();
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            double exc = t < 0.002 ? rng.Bipolar() * (1 - t / 0.002) : 0;
            double v = 0;
            for (int k = 0; k < filters.Length; k++) v += filters[k].BandPass(exc, freqs[k], q) / (k + 1);
            buf[s0 + i] += gain * Math.Exp(-t / ring) * v * 8;
        }
    }

    /// <summary>Adds a whole tonal line: fn gives (frequency, amplitude) at time t and the osc kind picks the wave.</summary>
    public static void Tone(double[] buf, double start, double len, Func<double, (double f, double a)> fn, char wave, double gain, double phase = 0)
    {
        var osc = new Osc(phase);
        int s0 = Env.Samples(start);
        int n = Env.Samples(len);
        for (int i = 0; i < n && s0 + i < buf.Length; i++)
        {
            double t = i / Sr;
            var (f, a) = fn(t);
            double v = wave switch
            {
                's' => osc.Saw(f),
                'p' => osc.Pulse(f, 0.5),
                'q' => osc.Pulse(f, 0.25),
                't' => osc.Triangle(f),
                _ => osc.Sine(f),
            };
            buf[s0 + i] += gain * a * v;
        }
    }

    /// <summary>Gentle saturation of the whole buffer (adds weight to impacts).</summary>
    public static void Drive(double[] buf, double drive)
    {
        double norm = Math.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = Math.Tanh(buf[i] * drive) / norm;
    }
}
