namespace Quenmarrow.SoundGen;

/// <summary>The game's sound effects, in the order of the game's effect list. Every recipe is deterministic.</summary>
public static class Effects
{
    private const double Sr = Wav.SampleRate;

    /// <summary>Effect names in the game's order, each with its recipe.</summary>
    public static readonly (string Name, Func<double[]> Make)[] All =
    [
        ("SAW", Saw),
        ("ROCKET_SHOOT", RocketShoot),
        ("ROCKET_EXPLODE", RocketExplode),
        ("SHURIKEN_SHOOT", ShurikenShoot),
        ("SHURIKEN_HIT", ShurikenHit),
        ("KNIFE_THROW", () => Throw(0.22, 480, 2400, 1.8, 5, 0, 0)),
        ("SCISSOR", Scissor),
        ("BIGKNIFE", BigKnife),
        ("FORK", Fork),
        ("SFX_BTN", Button),
        ("BOSS_DIE", BossDie),
        ("BOSS_FIGHT", BossFight),
        ("SPECIAL_SKILL", SpecialSkill),
        ("KNIFE_THROW_0", () => Throw(0.20, 520, 2600, 2.0, 13, 0, 0)),
        ("KNIFE_THROW_1", () => Throw(0.34, 240, 1400, 1.5, 14, 9, 0.35)),
        ("KNIFE_THROW_2", () => Throw(0.16, 720, 3400, 2.2, 15, 0, 0)),
        ("KNIFE_THROW_3", () => Throw(0.25, 420, 2100, 1.8, 16, 14, 0.3)),
        ("KNIFE_THROW_4", () => Throw(0.29, 330, 1800, 1.6, 17, 11, 0.45)),
        ("KNIFE_THROW_5", () => Throw(0.12, 950, 4300, 2.4, 18, 0, 0)),
        ("KNIFE_THROW_6", () => Throw(0.15, 620, 3100, 2.0, 19, 0, 0)),
        ("BTN_UPGRADE", Upgrade),
        ("COCONUT_DIE", CoconutDie),
        ("SAW_HIT", SawHit),
        ("SAW_HIT_HARD", SawHitHard),
        ("ORANGE_GAIN", OrangeGain),
        ("DIAMOND_GAIN", DiamondGain),
        ("ORANGE_GAIN_SINGLE", OrangeGainSingle),
        ("DIAMOND_GAIN_SINGLE", DiamondGainSingle),
    ];

    private static double[] New(double seconds) => new double[Env.Samples(seconds)];

    private static double[] Done(double[] b, double fadeInMs = 1.5, double fadeOutMs = 12)
    {
        Env.Finish(b, fadeInMs, fadeOutMs, -3.0);
        return b;
    }

    /// <summary>A thrown blade: a swish whose pitch and length set the weight; a spin flutters it.</summary>
    private static double[] Throw(double len, double fLow, double fHigh, double q, ulong seed, double spinHz, double spinDepth)
    {
        var b = New(len + 0.02);
        Voices.Swish(b, 0.005, len, fLow, fHigh, q, 1.0, seed, 0.32, spinHz, spinDepth);
        // A faint edge whistle riding on the swish.
        Voices.Tone(b, 0.005, len, t => (fHigh * 0.9 * (1 - 0.25 * t / len), 0.05 * Env.Bump(t, len, 0.35)), 'i', 1.0);
        return Done(b, 2, 15);
    }

    private static readonly double[] sPlate = [1.0, 1.52, 2.28, 2.83, 3.41, 4.07, 4.96, 5.72, 6.93];
    private static readonly double[] sPlateAmp = [1.0, 0.85, 0.7, 0.65, 0.5, 0.42, 0.3, 0.25, 0.18];

    private static double[] PlateDecays(double scale)
    {
        var d = new double[] { 0.5, 0.42, 0.36, 0.3, 0.24, 0.19, 0.14, 0.1, 0.07 };
        for (int i = 0; i < d.Length; i++) d[i] *= scale;
        return d;
    }

    /// <summary>A spinning saw blade: a nasal buzz spinning up, a steel whine and the teeth fluttering the air.</summary>
    private static double[] Saw()
    {
        double len = 0.9;
        var b = New(len);
        var buzz = new Osc();
        var buzz2 = new Osc(0.3);
        var whine = new Osc();
        var bp = new Svf();
        var bp2 = new Svf();
        var hp = new Svf();
        var rng = new Rng(100);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            double spin = 1 - Math.Exp(-t / 0.18);
            double f = 95 + 55 * spin;
            double env = Env.Ahr(t, 0.04, len - 0.28, 0.28);
            double teeth = 0.7 + 0.3 * Math.Sin(2 * Math.PI * (f * 0.25) * t);
            double raw = buzz.Saw(f) + 0.6 * buzz2.Pulse(f * 2.01, 0.3);
            double nasal = bp.BandPass(raw, 1100 + 500 * spin, 2.2) + 0.5 * bp2.BandPass(raw, 2600, 3);
            double w = 0.22 * whine.Sine(1700 + 700 * spin + 25 * Math.Sin(2 * Math.PI * 7 * t));
            double air = 0.25 * hp.HighPass(rng.Bipolar(), 3500);
            b[i] = env * (teeth * (nasal * 1.6 + 0.15 * raw) + w + air * teeth);
        }
        return Done(b, 3, 30);
    }

    /// <summary>A rocket leaving: a thump, then a roaring hiss that climbs away.</summary>
    private static double[] RocketShoot()
    {
        double len = 0.8;
        var b = New(len);
        Voices.Thud(b, 0, 140, 50, 0.03, 0.07, 0.9);
        var rng = new Rng(101);
        var hiss = new Svf();
        var rumble = new Svf();
        var flutter = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            double env = Env.AttackDecay(t, 0.04, 0.35) * (t < len - 0.1 ? 1 : (len - t) / 0.1);
            double n = rng.Bipolar();
            double center = 500 * Math.Pow(5.0, Math.Min(1, t / 0.6));
            double fl = 0.7 + 0.3 * flutter.LowPass(rng.Bipolar(), 25) * 6;
            b[i] += env * (0.9 * hiss.BandPass(n, center, 0.9) + 1.2 * fl * rumble.LowPass(n, 260));
        }
        Voices.Tone(b, 0.02, 0.65, t => (900 + 900 * t / 0.65, 0.06 * Env.Bump(t, 0.65, 0.3)), 'i', 1.0);
        return Done(b, 1.5, 40);
    }

    /// <summary>An explosion: a deep boom, a blast of noise closing down, a rumble and crackling debris.</summary>
    private static double[] RocketExplode()
    {
        double len = 1.3;
        var b = New(len);
        Voices.Thud(b, 0, 110, 32, 0.07, 0.32, 1.0);
        Voices.Noise(b, 0, 0.002, 0.22, 'l', 6000, 0.8, 1.1, 102, 160, 0.12);
        Voices.Noise(b, 0, 0.01, 0.45, 'l', 140, 0.9, 1.4, 103);
        var rng = new Rng(104);
        for (int k = 0; k < 36; k++)
        {
            double u = rng.Unit();
            double t0 = 0.03 + 0.9 * u * u;
            Voices.Noise(b, t0, 0.0005, rng.Range(0.004, 0.012), 'b', rng.Range(900, 3500), 1.5, 0.5 * (1 - u), 200 + (ulong)k);
        }
        Env.Normalize(b, 0);
        Voices.Drive(b, 1.8);
        return Done(b, 1, 80);
    }

    /// <summary>A throwing star: a fast high swish with a spinning flutter and a steel shing.</summary>
    private static double[] ShurikenShoot()
    {
        double len = 0.36;
        var b = New(len);
        Voices.Swish(b, 0, 0.3, 1300, 5600, 2.6, 1.0, 105, 0.3, 32, 0.55);
        Voices.Partials(b, 0.01, 3150, [1.0, 1.41, 2.03, 2.61], [1.0, 0.6, 0.4, 0.25], [0.09, 0.07, 0.05, 0.04], 0.12, 0.004, 0.003);
        return Done(b, 2, 20);
    }

    /// <summary>A star striking: a short thud with a small steel tick.</summary>
    private static double[] ShurikenHit()
    {
        var b = New(0.26);
        Voices.Thud(b, 0, 240, 85, 0.012, 0.05, 1.0);
        Voices.Noise(b, 0, 0.0005, 0.012, 'l', 1800, 0.8, 0.5, 106);
        Voices.Partials(b, 0.002, 2650, [1.0, 1.63, 2.4], [1.0, 0.6, 0.4], [0.04, 0.03, 0.02], 0.28);
        return Done(b, 1, 20);
    }

    /// <summary>Scissor blades closing twice: snip-snip.</summary>
    private static double[] Scissor()
    {
        var b = New(0.34);
        Snip(b, 0.0, 1.0, 107, 0.85);
        Snip(b, 0.13, 1.12, 108, 1.0);
        return Done(b, 1, 15);
    }

    private static void Snip(double[] b, double t0, double pitch, ulong seed, double gain)
    {
        // The blades sliding (a short rising hiss), then the bite.
        Voices.Swish(b, t0, 0.045, 3000 * pitch, 7000 * pitch, 2.5, 0.5 * gain, seed, 0.8);
        Voices.Noise(b, t0 + 0.04, 0.0005, 0.018, 'h', 4500 * pitch, 0.9, 0.9 * gain, seed + 50);
        Voices.Partials(b, t0 + 0.04, 3100 * pitch, [1.0, 1.52, 2.05], [1.0, 0.7, 0.4], [0.035, 0.028, 0.02], 0.35 * gain);
        Voices.Noise(b, t0 + 0.04, 0.0005, 0.006, 'b', 1300 * pitch, 2, 0.6 * gain, seed + 70);
    }

    /// <summary>A heavy chop: a deep thud, the bite of the blade and a squelch.</summary>
    private static double[] BigKnife()
    {
        var b = New(0.5);
        Voices.Thud(b, 0, 130, 45, 0.02, 0.11, 1.0);
        Voices.Noise(b, 0, 0.001, 0.05, 'b', 1600, 1.0, 0.9, 109);
        Voices.Noise(b, 0.01, 0.004, 0.07, 'l', 700, 1.2, 0.7, 110);
        Voices.Noise(b, 0, 0.0005, 0.008, 'h', 3000, 0.8, 0.5, 111);
        Env.Normalize(b, 0);
        Voices.Drive(b, 1.6);
        return Done(b, 1, 30);
    }

    /// <summary>A fork stabbing in: a thud and its tines ringing and beating against each other.</summary>
    private static double[] Fork()
    {
        var b = New(0.62);
        Voices.Thud(b, 0, 170, 70, 0.015, 0.06, 1.0);
        Voices.Noise(b, 0, 0.0005, 0.01, 'l', 2200, 0.8, 0.5, 112);
        Voices.Partials(b, 0.003, 742, [1.0, 1.009, 1.5, 2.76], [1.0, 0.9, 0.35, 0.2], [0.16, 0.16, 0.08, 0.04], 0.38);
        return Done(b, 1, 40);
    }

    /// <summary>A short soft button click: a pitched tick with a little body.</summary>
    private static double[] Button()
    {
        var b = New(0.07);
        Voices.Thud(b, 0, 1900, 950, 0.004, 0.01, 1.0);
        Voices.Thud(b, 0, 520, 380, 0.01, 0.016, 0.6);
        Voices.Noise(b, 0, 0.0003, 0.0015, 'h', 5000, 0.8, 0.4, 113);
        return Done(b, 0.5, 10);
    }

    /// <summary>A crunchy crash: a boom, crushed and grainy noise, and shards scattering.</summary>
    private static double[] BossDie()
    {
        double len = 1.45;
        var b = New(len);
        Voices.Thud(b, 0, 120, 35, 0.06, 0.3, 1.0);
        // Crushed noise: sample-and-hold decimation and few levels give the crunch.
        var rng = new Rng(114);
        var lp = new Svf();
        double held = 0;
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            int hold = 3 + (int)(t * 14);
            if (i % hold == 0) held = Math.Round(rng.Bipolar() * 6) / 6.0;
            double gate = (i / 900) % 3 == 0 ? 0.55 : 1.0; // rapid grain stutter
            double env = Env.AttackDecay(t, 0.002, 0.28);
            b[i] += 0.9 * env * gate * lp.LowPass(held, 7000 * Math.Exp(-t / 0.5) + 500);
        }
        Voices.Noise(b, 0.0, 0.004, 0.5, 'l', 220, 0.9, 1.0, 115);
        var shards = new Rng(116);
        for (int k = 0; k < 28; k++)
        {
            double u = shards.Unit();
            double t0 = 0.02 + 0.85 * u;
            Voices.Partials(b, t0, shards.Range(1800, 5200), [1.0, 1.47, 2.09], [1.0, 0.6, 0.35],
                [shards.Range(0.02, 0.06), 0.03, 0.02], 0.22 * (1 - 0.7 * u));
            Voices.Noise(b, t0, 0.0005, 0.006, 'b', shards.Range(700, 2500), 1.2, 0.35 * (1 - u), 300 + (ulong)k);
        }
        Env.Normalize(b, 0);
        Voices.Drive(b, 2.2);
        return Done(b, 1, 120);
    }

    /// <summary>A boss arrives: a deep gong struck hard under a growling roar.</summary>
    private static double[] BossFight()
    {
        double len = 1.5;
        var b = New(len);
        Voices.Thud(b, 0, 95, 42, 0.08, 0.25, 0.8);
        // The gong: a spread of inharmonic partials; the upper ones bloom a moment after the strike and
        // shimmer away first, the low ones hum on.
        var rng = new Rng(117);
        const int count = 18;
        var ratios = new double[count];
        var amps = new double[count];
        var blooms = new double[count];
        var decays = new double[count];
        double r = 1.0;
        for (int p = 0; p < count; p++)
        {
            ratios[p] = r;
            amps[p] = 1.0 / (1 + 0.25 * p);
            blooms[p] = p < 3 ? 0.002 : 0.03 + 0.012 * p;
            decays[p] = 1.2 / (1 + 0.12 * p);
            r *= 1.16 + 0.14 * rng.Unit();
        }
        var oscs = new Osc[count];
        for (int p = 0; p < oscs.Length; p++) oscs[p] = new Osc(rng.Unit());
        var roarOsc = new Osc();
        var roarOsc2 = new Osc(0.5);
        var roarFilter = new Svf();
        var growl = new Svf();
        var throat = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            double gong = 0;
            for (int p = 0; p < count; p++)
            {
                double f = 78 * ratios[p] * (1 - 0.012 * Math.Exp(-t / 0.3));
                double shimmer = 1 + 0.15 * Math.Sin(2 * Math.PI * (1.3 + 0.4 * p) * t);
                gong += amps[p] * shimmer * Env.AttackDecay(t, blooms[p], decays[p]) * oscs[p].Sine(f);
            }
            double roarEnv = Env.Bump(t, len, 0.3);
            double wob = 0.5 + 0.5 * Math.Sin(2 * Math.PI * 5.5 * t);
            double saw = roarOsc.Saw(41 + 3 * wob) + roarOsc2.Saw(61.8 - 2 * wob);
            double roar = roarFilter.LowPass(saw, 300 + 600 * roarEnv * wob, 1.4);
            double mouth = throat.BandPass(saw, 650 + 250 * wob, 3.0);
            double grit = growl.BandPass(rng.Bipolar(), 420, 1.5) * (0.6 + 0.4 * Math.Sin(2 * Math.PI * 23 * t));
            b[i] += 0.4 * gong + roarEnv * (0.6 * roar + 0.5 * mouth + 0.45 * grit);
        }
        Env.Normalize(b, 0);
        Voices.Drive(b, 1.3);
        return Done(b, 1.5, 250);
    }

    /// <summary>A power-up: a riser that climbs and opens, bursting into a bright chord and glitter.</summary>
    private static double[] SpecialSkill()
    {
        double len = 1.15;
        double rise = 0.5;
        var b = New(len);
        var o1 = new Osc();
        var o2 = new Osc(0.4);
        var lp = new Svf();
        for (int i = 0; i < Env.Samples(rise + 0.05); i++)
        {
            double t = i / Sr;
            double x = Math.Min(1, t / rise);
            double f = 160 * Math.Pow(9.0, x) * (1 + 0.01 * Math.Sin(2 * Math.PI * 9 * t));
            double v = o1.Saw(f) + o2.Saw(f * 1.007);
            double env = x * x * (t < rise ? 1 : Math.Max(0, 1 - (t - rise) / 0.05));
            b[i] += 0.5 * env * lp.LowPass(v, f * 3 + 300, 1.6);
        }
        Voices.Swish(b, 0.02, rise, 400, 5000, 1.2, 0.45, 118, 0.95);
        Voices.Noise(b, rise, 0.004, 0.18, 'b', 3500, 0.7, 0.8, 119, 1200, 0.2);
        Voices.Thud(b, rise, 180, 60, 0.02, 0.09, 0.7);
        double[] chord = [1046.5, 1318.5, 1568.0, 2093.0];
        for (int k = 0; k < chord.Length; k++) Voices.Chime(b, rise + 0.01 * k, chord[k], 0.28, 0.3);
        Voices.Sparkles(b, rise + 0.02, 0.5, 22, [2093, 2349, 2637, 3136, 3520, 4186], 0.18, 120);
        return Done(b, 2, 60);
    }

    /// <summary>The upgrade chime: four bell notes climbing a major chord.</summary>
    private static double[] Upgrade()
    {
        var b = New(0.8);
        double[] notes = [1046.5, 1318.5, 1568.0, 2093.0];
        for (int k = 0; k < notes.Length; k++) Voices.Chime(b, 0.055 * k, notes[k], k == notes.Length - 1 ? 0.22 : 0.11, k == notes.Length - 1 ? 1.0 : 0.75);
        Voices.Sparkles(b, 0.17, 0.35, 8, [3136, 3520, 4186, 4699], 0.15, 121);
        return Done(b, 1, 60);
    }

    /// <summary>A coconut cracking open: a hollow knock, the crack, and pieces clattering down.</summary>
    private static double[] CoconutDie()
    {
        var b = New(0.5);
        Voices.Knock(b, 0, [310, 770, 1240], 14, 0.05, 1.0, 122);
        Voices.Noise(b, 0.025, 0.0005, 0.018, 'b', 2400, 1.0, 0.9, 123);
        var rng = new Rng(124);
        for (int k = 0; k < 6; k++)
        {
            double t0 = 0.03 + 0.03 * k + rng.Range(0, 0.02);
            Voices.Noise(b, t0, 0.0005, 0.005, 'b', rng.Range(1500, 3500), 1.5, 0.4, 400 + (ulong)k);
        }
        Voices.Knock(b, 0.2, [520, 1100], 12, 0.025, 0.45, 125);
        Voices.Knock(b, 0.29, [610, 1330], 12, 0.02, 0.3, 126);
        Voices.Knock(b, 0.36, [480, 980], 12, 0.018, 0.2, 127);
        // Squeeze the knocks so the break sounds as solid as the other hits.
        Env.Normalize(b, 0);
        Voices.Drive(b, 3.0);
        return Done(b, 1, 30);
    }

    /// <summary>The saw biting into fruit: a grinding buzz with a wet spray.</summary>
    private static double[] SawHit()
    {
        double len = 0.45;
        var b = New(len);
        var osc = new Osc();
        var bp = new Svf();
        var grind = new Svf();
        var rng = new Rng(128);
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            double env = Env.Ahr(t, 0.01, 0.22, 0.2);
            double f = 150 - 30 * t / len;
            double buzz = bp.BandPass(osc.Saw(f), 950, 2.0);
            double chatter = 0.6 + 0.4 * Math.Sin(2 * Math.PI * 47 * t);
            double g = grind.BandPass(rng.Bipolar(), 2100, 1.3) * chatter;
            b[i] += env * (1.4 * buzz + 0.6 * g);
        }
        Voices.Noise(b, 0, 0.002, 0.07, 'l', 650, 1.1, 0.8, 129);
        Voices.Thud(b, 0, 180, 80, 0.02, 0.04, 0.5);
        return Done(b, 1.5, 30);
    }

    /// <summary>The saw striking something hard: a metal clang with grinding sparks.</summary>
    private static double[] SawHitHard()
    {
        double len = 0.9;
        var b = New(len);
        Voices.Partials(b, 0, 610, sPlate, sPlateAmp, PlateDecays(0.7), 0.5, 0.0008, 0.004);
        Voices.Noise(b, 0, 0.0005, 0.01, 'h', 2500, 0.8, 0.8, 130);
        var rng = new Rng(131);
        var hp = new Svf();
        for (int i = 0; i < b.Length; i++)
        {
            double t = i / Sr;
            double sparks = rng.Unit() < 0.12 ? rng.Bipolar() : 0;
            b[i] += 0.7 * Env.AttackDecay(t, 0.005, 0.09) * hp.HighPass(sparks + 0.3 * rng.Bipolar(), 4200);
        }
        return Done(b, 1, 60);
    }

    /// <summary>Oranges collected: a bright two-note chime.</summary>
    private static double[] OrangeGain()
    {
        var b = New(0.55);
        Voices.Chime(b, 0, 987.8, 0.09, 0.8);
        Voices.Chime(b, 0.075, 1318.5, 0.16, 1.0);
        Voices.Chime(b, 0.075, 2637.0, 0.06, 0.18);
        return Done(b, 1, 40);
    }

    /// <summary>One orange arriving at the counter: a single short bright ping.</summary>
    private static double[] OrangeGainSingle()
    {
        var b = New(0.24);
        Voices.Chime(b, 0, 1318.5, 0.055, 1.0);
        Voices.Chime(b, 0, 2637.0, 0.025, 0.2);
        return Done(b, 0.8, 25);
    }

    /// <summary>Diamonds collected: a glassy chime under a shower of sparkles.</summary>
    private static double[] DiamondGain()
    {
        var b = New(0.9);
        Voices.Partials(b, 0, 1760, [1.0, 2.0, 2.99, 4.16], [1.0, 0.5, 0.3, 0.2], [0.2, 0.12, 0.08, 0.05], 0.5);
        Voices.Partials(b, 0.06, 2637, [1.0, 2.0, 3.0], [1.0, 0.4, 0.2], [0.16, 0.09, 0.05], 0.35);
        Voices.Sparkles(b, 0.01, 0.6, 30, [2637, 3136, 3520, 4186, 4699, 5274, 6272], 0.35, 132);
        Voices.Noise(b, 0.0, 0.12, 0.18, 'h', 8000, 0.7, 0.12, 133);
        return Done(b, 1, 80);
    }

    /// <summary>One diamond arriving at the counter: a short sparkle.</summary>
    private static double[] DiamondGainSingle()
    {
        var b = New(0.4);
        Voices.Partials(b, 0, 2093, [1.0, 2.0, 3.0], [1.0, 0.4, 0.2], [0.08, 0.05, 0.03], 0.55);
        Voices.Sparkles(b, 0.01, 0.2, 9, [3136, 3520, 4186, 4699, 5274], 0.4, 134);
        return Done(b, 0.8, 40);
    }
}
