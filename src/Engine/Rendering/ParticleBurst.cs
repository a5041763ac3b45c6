using System.Numerics;

namespace Snackwick.Engine;

/// <summary>
/// Simple particle bursts: <see cref="Emit"/> throws particles out of the object's position in a cone
/// around its up axis (or in every direction); each lives a random lifetime, falls with gravity, and
/// fades from the start to the end colour and size. Simulated in world space on the engine's clock.
/// </summary>
public sealed class ParticleBurst : Behaviour
{
    /// <summary>One live particle as the renderer draws it.</summary>
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Lifetime;
    }

    private Particle[] live = new Particle[64];
    private Random random = new(1);
    private int seedValue = 1;

    public Color startColor { get; set; } = Color.White;
    public Color endColor { get; set; } = new(1, 1, 1, 0);
    public float startSize { get; set; } = 0.2f;
    public float endSize { get; set; } = 0.05f;
    public float minLifetime { get; set; } = 0.6f;
    public float maxLifetime { get; set; } = 1.2f;
    public float minSpeed { get; set; } = 2f;
    public float maxSpeed { get; set; } = 4f;

    /// <summary>Half-angle of the emission cone around the object's up axis in degrees; 180 emits in every direction.</summary>
    public float spreadAngle { get; set; } = 35f;

    /// <summary>Multiplier of the world's gravity (9.81 down).</summary>
    public float gravityModifier { get; set; } = 1f;

    /// <summary>Particles emitted by <see cref="Play"/>.</summary>
    public int burstCount { get; set; } = 30;

    public int maxParticles { get; set; } = 1000;
    public bool playOnAwake { get; set; }
    public bool useUnscaledTime { get; set; }

    /// <summary>Seed of the burst's random numbers; setting it restarts the sequence.</summary>
    public int seed
    {
        get => seedValue;
        set { seedValue = value; random = new Random(value); }
    }

    public int particleCount { get; private set; }
    public bool isPlaying => particleCount > 0;

    /// <summary>Live particles, valid until the next frame.</summary>
    public ReadOnlySpan<Particle> LiveParticles => live.AsSpan(0, particleCount);

    /// <summary>Emits <see cref="burstCount"/> particles.</summary>
    public void Play() => Emit(burstCount);

    /// <summary>Removes every particle.</summary>
    public void Stop() => particleCount = 0;

    public void Clear() => particleCount = 0;

    /// <summary>Emits <paramref name="count"/> particles now (up to <see cref="maxParticles"/> alive).</summary>
    public void Emit(int count)
    {
        count = Math.Min(count, maxParticles - particleCount);
        if (count <= 0) return;
        if (particleCount + count > live.Length) Array.Resize(ref live, Math.Max(live.Length * 2, particleCount + count));
        var origin = transform.position;
        var rot = transform.rotation;
        float cosMax = MathF.Cos(Math.Clamp(spreadAngle, 0f, 180f) * Quat.Deg2Rad);
        for (int i = 0; i < count; i++)
        {
            // Uniform direction inside the cone: cos(theta) uniform between cos(spread) and 1.
            float cz = 1f - (float)random.NextDouble() * (1f - cosMax);
            float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
            float phi = (float)random.NextDouble() * MathF.Tau;
            var local = new Vector3(sz * MathF.Cos(phi), cz, sz * MathF.Sin(phi));
            float speed = minSpeed + (float)random.NextDouble() * (maxSpeed - minSpeed);
            live[particleCount++] = new Particle
            {
                Position = origin,
                Velocity = Vector3.Transform(local, rot) * speed,
                Lifetime = MathF.Max(0.01f, minLifetime + (float)random.NextDouble() * (maxLifetime - minLifetime)),
            };
        }
    }

    /// <summary>Colour of a particle at <paramref name="age01"/> of its life.</summary>
    public Color ColorAt(float age01) => Color.Lerp(startColor, endColor, age01);

    public float SizeAt(float age01) => Mathx.Lerp(startSize, endSize, age01);

    protected override void Awake()
    {
        if (playOnAwake) Play();
    }

    protected override void Update()
    {
        if (particleCount == 0) return;
        float dt = useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        var g = new Vector3(0, -9.81f * gravityModifier, 0);
        int w = 0;
        for (int i = 0; i < particleCount; i++)
        {
            var p = live[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            live[w++] = p;
        }
        particleCount = w;
    }

    protected override void OnEnable() => RenderWorld.Add(RenderWorld.Current.particles, this);
    protected override void OnDisable() => RenderWorld.Current.particles.Remove(this);
}
