using System.Numerics;

namespace Quenmarrow.Engine;

/// <summary>A float picked uniformly between two bounds for each particle.</summary>
public struct MinMax(float min, float max)
{
    public float Min = min;
    public float Max = max;

    public readonly float Pick(Random r) => Min + (float)r.NextDouble() * (Max - Min);

    public static implicit operator MinMax(float v) => new(v, v);
}

/// <summary>Where new particles appear and which way they leave.</summary>
public enum ParticleShape
{
    /// <summary>From the centre in any direction.</summary>
    Circle,

    /// <summary>Within <see cref="ParticleSystem.ConeAngle"/> degrees either side of the object's up axis.</summary>
    Cone,

    /// <summary>On a ring of <see cref="ParticleSystem.ShapeRadius"/>, leaving outwards.</summary>
    Ring,
}

/// <summary>
/// Burst particles (sparks, juice, bubbles, tap bursts): a fixed pool of particles simulated in world
/// space and drawn as sprites or soft discs. Allocates only when created.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Rotation;
        public float AngularVelocity;
        public float Size;
        public float MaxLife;
        public Color Color;
    }

    private Particle[] mParticles = new Particle[32];

    // PERF: the seconds each particle has left, beside the rest of its state, so the frame runs every life down
    // in one vector loop and looks at the particles only when one of them dies.
    private float[] mLife = new float[32];
    private int mCount;
    private float mEmitAccumulator;
    private float mPlayTime;
    private float mKeepDamping = float.NaN, mKeepDelta = float.NaN, mKeep;
    private bool mAsleep;

    public Sprite? Sprite { get; set; }
    public int MaxParticles
    {
        get => mParticles.Length;
        set
        {
            if (value == mParticles.Length) return;
            mParticles = new Particle[Math.Max(1, value)];
            mLife = new float[mParticles.Length];
            mCount = 0;
        }
    }

    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; set; } = 12;

    /// <summary>Particles a second while playing (for trails); 0 for pure bursts.</summary>
    public float RateOverTime { get; set; }

    /// <summary>How long emission lasts after Play (for rate-over-time emitters); negative: until stopped.</summary>
    public float Duration { get; set; } = 0.1f;

    public MinMax StartLifetime { get; set; } = new(0.4f, 0.8f);
    public MinMax StartSpeed { get; set; } = new(2f, 5f);
    public MinMax StartSize { get; set; } = new(0.1f, 0.25f);

    /// <summary>Start rotation in degrees.</summary>
    public MinMax StartRotation { get; set; } = new(0, 360);
    public MinMax AngularVelocity { get; set; } = new(0, 0);
    public Color StartColor { get; set; } = Color.White;

    /// <summary>A second colour; each particle takes a random mix of the two.</summary>
    public Color? StartColor2 { get; set; }

    /// <summary>World units per second squared, downwards.</summary>
    public float Gravity { get; set; }

    /// <summary>Fraction of speed kept per second (1 = no drag).</summary>
    public float Damping { get; set; } = 0.3f;

    /// <summary>Size at the end of life relative to the start.</summary>
    public float EndSizeFactor { get; set; } = 0.2f;

    /// <summary>Alpha at the end of life relative to the start.</summary>
    public float EndAlpha { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Circle;
    public float ConeAngle { get; set; } = 30f;
    public float ShapeRadius { get; set; }

    /// <summary>Stretch along the velocity (sparks, streaks): length = size × (1 + speed × factor).</summary>
    public float VelocityStretch { get; set; }

    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    public bool PlayOnEnable { get; set; }
    public bool IsPlaying { get; private set; }
    public int AliveCount => mCount;

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    public void Play()
    {
        Wake();
        IsPlaying = true;
        mPlayTime = 0;
        mEmitAccumulator = 0;
        Emit(Burst);
    }

    public void Stop() => IsPlaying = false;

    private void Wake()
    {
        if (!mAsleep) return;
        mAsleep = false;
        Scene.WakeUpdate(this);
    }

    public void Clear()
    {
        mCount = 0;
    }

    public void Emit(int n)
    {
        Wake();
        var rnd = Scene.Services.Random;
        var origin = new Vector2(Transform.Position.X, Transform.Position.Y);
        var up = Transform.Up;
        float scale = MathF.Abs(Transform.LossyScale.X);
        for (int i = 0; i < n && mCount < mParticles.Length; i++)
        {
            Vector2 dir;
            Vector2 pos = origin;
            switch (Shape)
            {
                case ParticleShape.Cone:
                {
                    float a = ((float)rnd.NextDouble() * 2 - 1) * ConeAngle * MathF.PI / 180f;
                    float c = MathF.Cos(a), s = MathF.Sin(a);
                    dir = new Vector2(up.X * c - up.Y * s, up.X * s + up.Y * c);
                    break;
                }
                case ParticleShape.Ring:
                {
                    float a = (float)rnd.NextDouble() * MathF.Tau;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    pos += dir * ShapeRadius * scale;
                    break;
                }
                default:
                {
                    float a = (float)rnd.NextDouble() * MathF.Tau;
                    dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    if (ShapeRadius > 0) pos += dir * ShapeRadius * scale * (float)rnd.NextDouble();
                    break;
                }
            }
            int at = mCount++;
            ref var p = ref mParticles[at];
            p.Position = pos;
            p.Velocity = dir * StartSpeed.Pick(rnd) * scale;
            p.Rotation = StartRotation.Pick(rnd);
            p.AngularVelocity = AngularVelocity.Pick(rnd);
            p.Size = StartSize.Pick(rnd) * scale;
            p.MaxLife = MathF.Max(0.01f, StartLifetime.Pick(rnd));
            mLife[at] = p.MaxLife;
            p.Color = StartColor2 is { } c2 ? Color.Lerp(StartColor, c2, (float)rnd.NextDouble()) : StartColor;
        }
    }

    protected internal override void Update()
    {
        // PERF: an idle system (most of them, most of the time) has nothing to do, and leaves the update list
        // until it plays or emits again.
        if (!IsPlaying && mCount == 0)
        {
            mAsleep = true;
            Scene.SleepUpdate(this);
            return;
        }
        float dt = Time.DeltaTime;
        if (IsPlaying)
        {
            mPlayTime += dt;
            if (RateOverTime > 0)
            {
                mEmitAccumulator += RateOverTime * dt;
                int n = (int)mEmitAccumulator;
                if (n > 0) { mEmitAccumulator -= n; Emit(n); }
            }
            if (Duration >= 0 && mPlayTime >= Duration) IsPlaying = false;
        }
        var particles = mParticles;
        var life = mLife;
        int count = Math.Min(mCount, particles.Length);
        bool died = RunDown(life.AsSpan(0, count), dt);
        if (Scene.Drawn)
        {
            // PERF: the share of speed kept over the frame changes only with the damping or the frame's length.
            float damping = Math.Clamp(Damping, 0f, 1f);
            if (damping != mKeepDamping || dt != mKeepDelta)
            {
                mKeepDamping = damping;
                mKeepDelta = dt;
                mKeep = MathF.Pow(damping, dt);
            }
            float keep = mKeep;
            float fall = Gravity * dt;
            for (int i = 0; i < count; i++)
            {
                ref var p = ref particles[i];
                p.Velocity.Y -= fall;
                p.Velocity *= keep;
                p.Position += p.Velocity * dt;
                p.Rotation += p.AngularVelocity * dt;
            }
        }
        // Nobody sees where undrawn particles are: only their lives run (how many live decides how many the next
        // burst can add, and so what it draws from the game's random numbers).
        if (died)
        {
            // The dead go in ascending order, each replaced by the last one, which is then looked at in its place.
            for (int i = 0; i < count; i++)
            {
                if (life[i] > 0) continue;
                count--;
                particles[i] = particles[count];
                life[i] = life[count];
                i--;
            }
        }
        mCount = count;
    }

    /// <summary>Takes <paramref name="dt"/> from every life; true when one of them ran out.</summary>
    private static bool RunDown(Span<float> life, float dt)
    {
        int i = 0;
        bool died = false;
        if (Vector.IsHardwareAccelerated && life.Length >= Vector<float>.Count)
        {
            var step = new Vector<float>(dt);
            for (; i <= life.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var v = new Vector<float>(life[i..]) - step;
                v.CopyTo(life[i..]);
                died |= Vector.LessThanOrEqualAny(v, Vector<float>.Zero);
            }
        }
        for (; i < life.Length; i++)
            if ((life[i] -= dt) <= 0) died = true;
        return died;
    }

    public override void Draw(IGraphics g, in Matrix3x2 worldToScreen)
    {
        if (mCount == 0) return;
        float ppu = Scene.Camera.PixelsPerUnit;
        if (Blend != BlendMode.Alpha) g.SetBlend(Blend);
        for (int i = 0; i < mCount; i++)
        {
            ref var p = ref mParticles[i];
            float t = 1f - mLife[i] / p.MaxLife;
            float size = p.Size * (1f + (EndSizeFactor - 1f) * t);
            float alpha = 1f + (EndAlpha - 1f) * t;
            var col = p.Color with { A = (byte)Math.Clamp(p.Color.A * alpha, 0, 255) };
            var sp = Vector2.Transform(p.Position, worldToScreen);
            if (Sprite is null)
            {
                g.FillCircle(sp, MathF.Max(0.5f, size * ppu * 0.5f), col);
                continue;
            }
            float stretch = 1f + p.Velocity.Length() * VelocityStretch;
            float rot = VelocityStretch > 0 ? MathF.Atan2(p.Velocity.Y, p.Velocity.X) - MathF.PI / 2 : p.Rotation * MathF.PI / 180f;
            var ss = Sprite.Size;
            float sx = size / MathF.Max(1e-4f, ss.X), sy = size * stretch / MathF.Max(1e-4f, ss.X);
            var model = Matrix3x2.CreateScale(sx, sy) * Matrix3x2.CreateRotation(rot) * Matrix3x2.CreateTranslation(p.Position) * worldToScreen;
            g.DrawSprite(Sprite, model, col);
        }
        if (Blend != BlendMode.Alpha) g.SetBlend(BlendMode.Alpha);
    }
}
