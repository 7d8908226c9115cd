using System.Numerics;
using WardPals.Platform.Resources;
using WardPals.Platform.SceneTree;

namespace WardPals.Platform.UI;

/// <summary>
/// A one-shot burst of sprites that plays by itself when its node comes alive: each particle flies out, slows,
/// spins, shrinks and fades. Particles are child image nodes, so they draw, mask and order like any widget.
/// Distances are in the node's own units (design units under a canvas); times in seconds of game time.
/// </summary>
public sealed class ParticleEmitter : Component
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
        public Vector2 Velocity;
        public float Spin, Age, Life, Size;
        public ColorF Color;
        public bool Alive;
    }

    private Particle[]? _particles;
    private List<SceneNode> _nodes = new();
    private List<Image> _images = new();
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

    /// <summary>Starts a fresh burst; particles of an earlier one are reused.</summary>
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
            var node = ParticleNode(i);
            var image = _images[i];
            image.sprite = sprites[random.Range(0, sprites.Count)];
            float size = random.Range(sizeMin, sizeMax);
            node.Size = image.sprite.NativeSize;
            float angle = (direction + random.Range(-spread / 2f, spread / 2f)) * (MathF.PI / 180f);
            var heading = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            node.LocalPosition = new Vector3(heading * random.Range(0f, radius), 0f);
            node.LocalEulerAngles = new Vector3(0f, 0f, random.Range(0f, 360f));
            node.LocalScale = Vector3.Zero;
            _particles[i] = new Particle
            {
                Velocity = heading * random.Range(speedMin, speedMax),
                Spin = random.Range(-spin, spin),
                Life = MathF.Max(0.05f, lifetime * (1f - random.Range(0f, Math.Clamp(lifetimeSpread, 0f, 1f)))),
                Size = size,
                Color = colors.Count > 0 ? colors[random.Range(0, colors.Count)] : ColorF.White,
                Alive = true,
            };
            image.color = _particles[i].Color;
            node.SetActive(true);
        }
        for (int i = count; i < _nodes.Count; i++) _nodes[i].SetActive(false);
    }

    /// <summary>
    /// Makes the particles' nodes ahead of the first burst, hidden and without a draw of the random source, so
    /// that burst costs no allocation.
    /// </summary>
    public void Prepare()
    {
        int n = Math.Clamp(count, 0, MaxCount);
        _particles ??= new Particle[n];
        for (int i = 0; i < n; i++) ParticleNode(i).SetActive(false);
    }

    private SceneNode ParticleNode(int index)
    {
        if (index < _nodes.Count) return _nodes[index];
        var node = new SceneNode("Particle" + index);
        var image = new Image { raycastTarget = false };
        node.AddComponent(image);
        node.SetParent(Node);
        _nodes.Add(node);
        _images.Add(image);
        return node;
    }

    protected internal override void OnUpdate()
    {
        if (_particles == null) return;
        float dt = Scene.Clock.DeltaTime;
        if (dt <= 0f) return;
        float keep = MathF.Max(0f, 1f - drag * dt);
        for (int i = 0; i < _particles.Length; i++)
        {
            ref var p = ref _particles[i];
            if (!p.Alive) continue;
            var node = _nodes[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                p.Alive = false;
                node.SetActive(false);
                continue;
            }
            float t = p.Age / p.Life;
            p.Velocity = p.Velocity * keep - new Vector2(0f, gravity * dt);
            var pos = node.LocalPosition;
            node.LocalPosition = new Vector3(pos.X + p.Velocity.X * dt, pos.Y + p.Velocity.Y * dt, pos.Z);
            var angles = node.LocalEulerAngles;
            node.LocalEulerAngles = angles with { Z = angles.Z + p.Spin * dt };
            node.LocalScale = new Vector3(p.Size * SizeAt(t));
            float alpha = t <= fadeFrom ? 1f : 1f - (t - fadeFrom) / MathF.Max(1e-3f, 1f - fadeFrom);
            _images[i].color = p.Color.WithAlpha(p.Color.A * alpha);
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
