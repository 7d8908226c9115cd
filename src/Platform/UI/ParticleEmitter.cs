using System.Numerics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

/// <summary>
/// A one-shot burst of sprites that plays by itself when its node comes alive: each particle flies out, slows,
/// spins, shrinks and fades. The emitter draws them itself, in its node's place: they take its clip, come after
/// its node's other pictures and before its children, and take no taps.
/// Distances are in the node's own units (design units under a canvas); times in seconds of game time.
/// </summary>
public sealed class ParticleEmitter : Component, IDrawable
{
    public List<Sprite> sprites = new();
    /// <summary>Tints, one picked per particle; white when empty.</summary>
    public List<ColorF> colors = new();
    public int count = 24;
    public float lifetime = 1f;
    /// <summary>Each particle lives between lifetime × (1 − spread) and lifetime.</summary>
    public float lifetimeSpread = 0.3f;
    public float speedMin = 250f;
    public float speedMax = 650f;
    /// <summary>Direction of the burst's middle, in degrees (90 is up), and how wide it fans out.</summary>
    public float direction = 90f;
    public float spread = 360f;
    /// <summary>Particles start scattered within this distance of the centre.</summary>
    public float radius = 20f;
    /// <summary>Share of the speed lost per second, so a burst opens fast and then hangs.</summary>
    public float drag = 2.2f;
    public float gravity = 250f;
    /// <summary>Fastest turn either way, in degrees per second.</summary>
    public float spin = 360f;
    /// <summary>Start size as a factor of the sprite's native size.</summary>
    public float sizeMin = 0.6f;
    public float sizeMax = 1.2f;
    /// <summary>Size at the end of a particle's life, as a share of its start size.</summary>
    public float endSize = 0.2f;
    /// <summary>Share of its life after which a particle fades out.</summary>
    public float fadeFrom = 0.55f;
    public bool playOnEnable = true;

    /// <summary>More than this is an authoring slip, not a sparkle: the burst is cut down to it.</summary>
    public const int MaxCount = 500;

    private struct Particle
    {
        public Sprite Sprite;
        public Vector2 Position, Velocity;
        public float Angle, Scale, Spin, Age, Life, Size;
        public ColorF Color, Shown;
        public bool Alive;
    }

    // Particles are plain values drawn by the emitter in its own place in the draw list: a burst of two dozen is
    // one node, not two dozen, so a germ hunt's twenty bursts in flight cost the frame no node walks.
    private Particle[]? _particles;
    private bool _played;

    /// <summary>Particles still flying.</summary>
    public int AliveCount
    {
        get
        {
            int n = 0;
            if (_particles != null) foreach (var p in _particles) if (p.Alive) n++;
            return n;
        }
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable && !_played) Play();
    }

    /// <summary>Starts a fresh burst; the particles of an earlier one are written over.</summary>
    public void Play()
    {
        _played = true;
        if (sprites.Count == 0 || count <= 0)
        {
            Scene.Log.Warning($"particle emitter on '{Node.Path}' has {(count <= 0 ? "no count" : "no sprites")}; nothing to show");
            return;
        }
        if (count > MaxCount)
        {
            Scene.Log.Warning($"particle emitter on '{Node.Path}' asks for {count} particles; {MaxCount} are shown");
            count = MaxCount;
        }
        var random = Scene.Random;
        if (_particles == null || _particles.Length != count) _particles = new Particle[count];
        for (int i = 0; i < count; i++)
        {
            // The draws keep the order they have always had, so a seed plays the same sparkles.
            var sprite = sprites[random.Range(0, sprites.Count)];
            float size = random.Range(sizeMin, sizeMax);
            float angle = (direction + random.Range(-spread / 2f, spread / 2f)) * (MathF.PI / 180f);
            var heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var position = heading * random.Range(0f, radius);
            float turn = random.Range(0f, 360f);
            var velocity = heading * random.Range(speedMin, speedMax);
            float spinNow = random.Range(-spin, spin);
            float life = MathF.Max(0.05f, lifetime * (1f - random.Range(0f, Math.Clamp(lifetimeSpread, 0f, 1f))));
            var color = colors.Count > 0 ? colors[random.Range(0, colors.Count)] : ColorF.White;
            _particles[i] = new Particle
            {
                Sprite = sprite, Position = position, Velocity = velocity, Angle = turn, Scale = 0f,
                Spin = spinNow, Life = life, Size = size, Color = color, Shown = color, Alive = true,
            };
        }
    }

    /// <summary>Makes room for the first burst ahead of it, without a draw of the random source.</summary>
    public void Prepare() => _particles ??= new Particle[Math.Clamp(count, 0, MaxCount)];

    protected internal override void OnUpdate()
    {
        if (_particles == null) return;
        float dt = Scene.Clock.DeltaTime;
        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - drag * dt);
        var fall = new Vector2(0f, gravity * dt);
        float fadeSpan = MathF.Max(1e-3f, 1f - fadeFrom);
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            p.Age += dt;
            if (p.Age >= p.Life) { p.Alive = false; continue; }
            float t = p.Age / p.Life;
            p.Velocity = p.Velocity * keep - fall;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
            p.Scale = p.Size * SizeAt(t);
            float alpha = t <= fadeFrom ? 1f : 1f - (t - fadeFrom) / fadeSpan;
            p.Shown = p.Color.WithAlpha(p.Color.A * alpha);
        }
    }

    public void AppendDraw(DrawList list, in Matrix3x2 world, int clip)
    {
        if (_particles == null) return;
        for (int i = 0; i < _particles.Length; i++)
        {
            ref readonly var p = ref _particles[i];
            if (!p.Alive || p.Scale == 0f || p.Shown.A <= 0f) continue;
            var (sin, cos) = MathF.SinCos(p.Angle * SceneNode.DegToRad);
            float c = p.Scale * cos, s = p.Scale * sin;
            var local = new Matrix3x2(c, s, -s, c, p.Position.X, p.Position.Y);
            list.AddEmpty(DrawKind.Sprite, local * world, p.Sprite.NativeSize, p.Shown, clip, Node).Sprite = p.Sprite;
        }
    }

    // Pops up to full size in the first tenth of its life, then shrinks towards endSize.
    private float SizeAt(float t)
    {
        const float pop = 0.1f;
        if (t < pop) { float u = t / pop; return u * (2f - u); }
        float v = (t - pop) / (1f - pop);
        return 1f + (endSize - 1f) * v * v;
    }
}
