using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>
/// A simple world-space particle effect for bubbles and splashes: particles start at the object's position
/// (spread over <see cref="EmitArea"/>), fly in <see cref="Direction"/> ± half the <see cref="Spread"/>, fall
/// with <see cref="Gravity"/> and fade out over their life. Continuous emission at <see cref="EmissionRate"/>
/// per second while <see cref="Emitting"/>; bursts with <see cref="Emit"/> or <see cref="BurstOnEnable"/>.
/// Runs on scaled frame time; every random choice comes from <see cref="GameRandom"/>.
/// </summary>
public sealed class ParticleEmitter : Renderer
{
    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _debt;
    private bool _cull;
    private float _emissionRate;
    private int _maxParticles = 256;

    public Sprite? Sprite { get; set; }
    public bool Emitting { get; set; } = true;

    public float EmissionRate
    {
        get => _emissionRate;
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), $"emission rate cannot be {value}");
            _emissionRate = value;
        }
    }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), $"max particles cannot be {value}");
            _maxParticles = value;
        }
    }

    /// <summary>Particles emitted at once each time the emitter becomes enabled.</summary>
    public int BurstOnEnable { get; set; }

    public ParticleRange Lifetime { get; set; } = new(1, 2);
    public ParticleRange StartSpeed { get; set; } = new(0.5f, 1);

    /// <summary>World units across the sprite's longer side.</summary>
    public ParticleRange StartSize { get; set; } = new(0.1f, 0.2f);

    public Color StartColorA { get; set; } = Color.White;
    public Color StartColorB { get; set; } = Color.White;

    /// <summary>Degrees counter-clockwise from +x (90 is up).</summary>
    public float Direction { get; set; } = 90;

    /// <summary>Total angle in degrees around <see cref="Direction"/>.</summary>
    public float Spread { get; set; } = 30;

    public Vector2 Gravity { get; set; }
    public Vector2 EmitArea { get; set; }
    public bool FadeOut { get; set; } = true;

    public int ParticleCount => _count;

    public void Emit(int count)
    {
        if (count < 0) throw new ArgumentOutOfRangeException(nameof(count), $"cannot emit {count} particles");
        var origin = Transform.Position;
        for (var i = 0; i < count && _count < _maxParticles; i++) Spawn(new Vector2(origin.X, origin.Y));
    }

    public void Clear()
    {
        _count = 0;
        _debt = 0;
    }

    /// <summary>Advances the effect by dt seconds (the frame does this with scaled time).</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0) return;
        var gravity = Gravity * dt;
        var alive = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            _particles[alive++] = p;
        }
        _count = alive;
        if (!Emitting || _emissionRate <= 0) return;
        _debt += _emissionRate * dt;
        var origin = Transform.Position;
        while (_debt >= 1)
        {
            _debt -= 1;
            if (_count < _maxParticles) Spawn(new Vector2(origin.X, origin.Y));
        }
    }

    protected internal override void Awake()
    {
        base.Awake();
        // A copy made from a template starts empty.
        _particles = Array.Empty<Particle>();
        _count = 0;
        _debt = 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (BurstOnEnable > 0) Emit(BurstOnEnable);
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    private void Spawn(Vector2 origin)
    {
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(8, _particles.Length * 2)));
        var angle = (Direction + (GameRandom.Value - 0.5f) * Spread) * Mathf.Deg2Rad;
        var (s, c) = MathF.SinCos(angle);
        var offset = new Vector2((GameRandom.Value - 0.5f) * EmitArea.X, (GameRandom.Value - 0.5f) * EmitArea.Y);
        _particles[_count++] = new Particle
        {
            Position = origin + offset,
            Velocity = new Vector2(c, s) * StartSpeed.Sample(),
            Lifetime = MathF.Max(1e-3f, Lifetime.Sample()),
            Size = StartSize.Sample(),
            Color = Color.Lerp(StartColorA, StartColorB, GameRandom.Value),
        };
    }

    internal override bool Prepare(in WorldView view, bool cull)
    {
        _cull = cull;
        return _count > 0;
    }

    internal override void Emit(IRenderer renderer, in WorldView view)
    {
        var sprite = Sprite;
        var longest = sprite == null ? 1 : MathF.Max(sprite.Size.X, sprite.Size.Y);
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var world = new Vector3(p.Position, 0);
            if (_cull && !view.Sees(world, p.Size)) continue;
            var color = FadeOut ? p.Color.WithAlpha(p.Color.A * (1 - p.Age / p.Lifetime)) : p.Color;
            var screen = view.ToScreen(world);
            if (sprite == null)
            {
                var side = p.Size * view.PixelsPerUnit;
                renderer.FillRect(new RectDraw(screen, new Vector2(side), new Vector2(side / 2), 0, color, Name));
                continue;
            }
            var k = p.Size / longest * view.PixelsPerUnit / sprite.PixelsPerUnit;
            renderer.DrawSprite(new SpriteDraw(sprite.Texture, sprite.Rect, screen, sprite.Origin, new Vector2(k), 0, color, sprite.Name, Name));
        }
    }
}
