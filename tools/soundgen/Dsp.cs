namespace Quenmarrow.SoundGen;

/// <summary>Small deterministic random source (xorshift64*), so every render is bit-identical.</summary>
public sealed class Rng
{
    private ulong mState;

    public Rng(ulong seed)
    {
        mState = (seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;
        if (mState == 0) mState = 1;
    }

    public ulong Next()
    {
        mState ^= mState >> 12;
        mState ^= mState << 25;
        mState ^= mState >> 27;
        return mState * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Unit() => (Next() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double Bipolar() => Unit() * 2.0 - 1.0;

    public double Range(double lo, double hi) => lo + (hi - lo) * Unit();
}

/// <summary>
/// Zero-delay-feedback state-variable filter: low, band and high pass at once, stable under fast cutoff sweeps.
/// </summary>
public sealed class Svf
{
    private double mIc1;
    private double mIc2;

    public double Low { get; private set; }
    public double Band { get; private set; }
    public double High { get; private set; }

    public void Process(double x, double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10.0, Wav.SampleRate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / Wav.SampleRate);
        double k = 1.0 / Math.Max(q, 0.05);
        double a1 = 1.0 / (1.0 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - mIc2;
        double v1 = a1 * mIc1 + a2 * v3;
        double v2 = mIc2 + a2 * mIc1 + a3 * v3;
        mIc1 = 2 * v1 - mIc1;
        mIc2 = 2 * v2 - mIc2;
        Low = v2;
        Band = v1;
        High = x - k * v1 - v2;
    }

    public double LowPass(double x, double cutoff, double q = 0.7071)
    {
        Process(x, cutoff, q);
        return Low;
    }

    public double BandPass(double x, double cutoff, double q)
    {
        Process(x, cutoff, q);
        return Band;
    }

    public double HighPass(double x, double cutoff, double q = 0.7071)
    {
        Process(x, cutoff, q);
        return High;
    }
}

/// <summary>Band-limited oscillator (PolyBLEP saw, square and pulse) with a free-running phase.</summary>
public sealed class Osc
{
    private double mPhase;

    public Osc(double phase = 0) => mPhase = phase;

    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }

    public double Sine(double freq)
    {
        double v = Math.Sin(2 * Math.PI * mPhase);
        Advance(freq);
        return v;
    }

    public double Saw(double freq)
    {
        double dt = freq / Wav.SampleRate;
        double v = 2.0 * mPhase - 1.0 - Blep(mPhase, dt);
        Advance(freq);
        return v;
    }

    public double Pulse(double freq, double width = 0.5)
    {
        double dt = freq / Wav.SampleRate;
        double v = mPhase < width ? 1.0 : -1.0;
        v += Blep(mPhase, dt);
        double t2 = mPhase - width;
        if (t2 < 0) t2 += 1.0;
        v -= Blep(t2, dt);
        Advance(freq);
        return v;
    }

    public double Triangle(double freq)
    {
        double v = mPhase < 0.5 ? 4.0 * mPhase - 1.0 : 3.0 - 4.0 * mPhase;
        Advance(freq);
        return v;
    }

    private void Advance(double freq)
    {
        mPhase += freq / Wav.SampleRate;
        mPhase -= Math.Floor(mPhase);
    }
}

/// <summary>Envelope shapes and whole-buffer helpers.</summary>
public static class Env
{
    /// <summary>A smooth attack of <paramref name="attack"/> seconds then an exponential decay with time constant <paramref name="decay"/>.</summary>
    public static double AttackDecay(double t, double attack, double decay)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        return Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Attack, hold at full level until <paramref name="hold"/>, then linear-in-dB release over <paramref name="release"/> seconds.</summary>
    public static double Ahr(double t, double attack, double hold, double release)
    {
        if (t < 0) return 0;
        if (t < attack) return 0.5 - 0.5 * Math.Cos(Math.PI * t / attack);
        if (t < hold) return 1;
        double r = (t - hold) / release;
        if (r >= 1) return 0;
        return (1 - r) * (1 - r);
    }

    /// <summary>A raised-cosine bump over [0, len], peaking at <paramref name="peakAt"/> (fraction of the length).</summary>
    public static double Bump(double t, double len, double peakAt)
    {
        if (t <= 0 || t >= len) return 0;
        double x = t / len;
        if (x < peakAt) return 0.5 - 0.5 * Math.Cos(Math.PI * x / peakAt);
        return 0.5 + 0.5 * Math.Cos(Math.PI * (x - peakAt) / (1 - peakAt));
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    /// <summary>Removes DC with a gentle high pass, then shapes the first and last few milliseconds so the clip starts and ends at silence.</summary>
    public static void Finish(double[] buf, double fadeInMs, double fadeOutMs, double peakDb)
    {
        // DC blocker (one pole at ~15 Hz).
        double r = 1.0 - 2 * Math.PI * 15.0 / Wav.SampleRate;
        double x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double y = buf[i] - x1 + r * y1;
            x1 = buf[i];
            y1 = y;
            buf[i] = y;
        }
        int fin = Math.Max(1, (int)(fadeInMs * 0.001 * Wav.SampleRate));
        int fout = Math.Max(1, (int)(fadeOutMs * 0.001 * Wav.SampleRate));
        for (int i = 0; i < fin && i < buf.Length; i++) buf[i] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fin);
        for (int i = 0; i < fout && i < buf.Length; i++)
        {
            int j = buf.Length - 1 - i;
            buf[j] *= 0.5 - 0.5 * Math.Cos(Math.PI * i / fout);
        }
        Normalize(buf, peakDb);
    }

    public static double Peak(double[] buf)
    {
        double p = 0;
        foreach (var v in buf) p = Math.Max(p, Math.Abs(v));
        return p;
    }

    public static void Normalize(double[] buf, double peakDb)
    {
        double p = Peak(buf);
        if (p <= 1e-12) return;
        double g = Math.Pow(10, peakDb / 20.0) / p;
        for (int i = 0; i < buf.Length; i++) buf[i] *= g;
    }

    public static void Normalize(double[] left, double[] right, double peakDb)
    {
        double p = Math.Max(Peak(left), Peak(right));
        if (p <= 1e-12) return;
        double g = Math.Pow(10, peakDb / 20.0) / p;
        for (int i = 0; i < left.Length; i++)
        {
            left[i] *= g;
            right[i] *= g;
        }
    }

    /// <summary>Memoryless soft saturation: linear below the knee, bending smoothly towards ±1 above it.</summary>
    public static double SoftClip(double x, double knee = 0.6)
    {
        double a = Math.Abs(x);
        if (a <= knee) return x;
        double over = (a - knee) / (1 - knee);
        double bent = knee + (1 - knee) * Math.Tanh(over);
        return Math.Sign(x) * bent;
    }

    public static int Samples(double seconds) => (int)Math.Round(seconds * Wav.SampleRate);
}
