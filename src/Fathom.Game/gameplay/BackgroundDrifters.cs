using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Gameplay;

/// <summary>
/// Things that appear at random in the view and drift: bubbles rising from below until they reach the
/// surface or leave the view, or glowing motes that fade in and out in the deep.
/// </summary>
internal sealed class BackgroundDrifters
{
    private readonly SpritePool _pool;
    private readonly Drifter[] _state;
    private readonly Func<BackgroundFrame, bool> _spawnHere;
    private readonly Func<BackgroundFrame, Drifter> _make;
    private float _due;

    public BackgroundDrifters(SpritePool pool, int maxAlive, Func<BackgroundFrame, bool> spawnHere, Func<BackgroundFrame, Drifter> make)
    {
        _pool = pool;
        _pool.Grow(maxAlive);
        _state = new Drifter[maxAlive];
        _spawnHere = spawnHere;
        _make = make;
    }

    public float PerSecond { get; set; }

    public int Alive
    {
        get
        {
            var n = 0;
            foreach (var d in _state) if (d.Alive) n++;
            return n;
        }
    }

    public void Update(in BackgroundFrame f)
    {
        if (_state.Length == 0) return;
        if (_spawnHere(f)) _due += PerSecond * f.DeltaTime;
        else _due = 0f;
        while (_due >= 1f)
        {
            _due -= 1f;
            var slot = Array.FindIndex(_state, d => !d.Alive);
            if (slot < 0) { _due = 0f; break; }
            _state[slot] = _make(f);
        }

        for (var i = 0; i < _state.Length; i++)
        {
            ref var d = ref _state[i];
            if (!d.Alive) { SpritePool.Hide(_pool[i]); continue; }
            d.Age += f.DeltaTime;
            d.Position += d.Velocity * f.DeltaTime;
            var gone = d.Lifetime > 0 ? d.Age >= d.Lifetime : d.Position.Y > MathF.Min(0f, f.Top + 0.5f) || d.Position.Y < f.Bottom - 2f;
            if (gone) { d.Alive = false; SpritePool.Hide(_pool[i]); continue; }
            var x = d.Position.X + MathF.Sin(d.Age * 2.2f + d.Phase) * d.Wobble;
            var alpha = d.Lifetime > 0 ? d.Alpha * MathF.Sin(MathF.PI * d.Age / d.Lifetime) : d.Alpha;
            SpritePool.Place(_pool[i], new Vector2(x, d.Position.Y), new Vector2(d.Scale), 0f, d.Tint.WithAlpha(alpha));
        }
    }

    internal struct Drifter
    {
        public bool Alive;
        public Vector2 Position;
        public Vector2 Velocity;
        public float Scale;
        public float Wobble;
        public float Phase;
        public float Age;
        /// <summary>0 for one that lives until it leaves the water or the view.</summary>
        public float Lifetime;
        public float Alpha;
        public Color Tint;
    }
}
