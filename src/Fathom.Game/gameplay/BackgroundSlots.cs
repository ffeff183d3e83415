/*
 * Maps an open-ended column of numbered slots onto a small pool of sprites. Each Update finds the
 * slot numbers inside the view plus a margin of 3 units, gives slot k the pool object k modulo the
 * pool size, and hides the objects no slot claimed. Scale, sway phase and a swimmer's speed and
 * direction are hashed from k, so nothing is stored per slot.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Configs;

namespace Fathom.Game.Gameplay;

/// <summary>
/// Decorations at fixed slots down the water column (weeds at the sides, far fish crossing slowly). Only
/// the slots near the view have an object; a slot looks the same each time the camera comes back to it.
/// </summary>
internal sealed class BackgroundSlots
{
    private readonly SlotProperties _props;
    private readonly SpritePool _pool;
    private readonly bool _swimmers;
    private readonly bool[] _used;

    public BackgroundSlots(SpritePool pool, SlotProperties props, bool swimmers, float viewHeight)
    {
        _props = props;
        _pool = pool;
        _swimmers = swimmers;
        // Neighbouring slots must not land on the same object, so the pool has to exceed the slots
        // in the window. A view 10 high with spacing 2 gives 9 + 2 = 11 objects, while its 16-unit
        // window holds at most 9 slots.
        pool.Grow((int)MathF.Ceiling((viewHeight + 8f) / props.Spacing) + 2);
        _used = new bool[pool.Count];
    }

    public void Update(in BackgroundFrame f)
    {
        if (_pool.Count == 0) return;
        Array.Clear(_used);
        var spacing = _props.Spacing;
        var top = -_props.MinDepth;
        // Slots count downwards from -MinDepth, and the clamp keeps the water above that empty.
        // With MinDepth 2, spacing 2 and a view top of -10, this is floor(2.5) = 2, the slot at y
        // = -6.
        var first = Math.Max(0, (int)MathF.Floor((top - (f.Top + 3f)) / spacing));
        var last = (int)MathF.Floor((top - (f.Bottom - 3f)) / spacing);
        for (var k = first; k <= last; k++)
        {
            var index = k % _pool.Count;
            _used[index] = true;
            var y = top - k * spacing - (_swimmers ? spacing * 0.5f : 0f);
            var scale = _props.Scale.min + (_props.Scale.max - _props.Scale.min) * SpritePool.Hash(k, 11);
            var phase = SpritePool.Hash(k, 12) * MathF.Tau;
            var sway = MathF.Sin(f.Time * _props.SwaySpeed + phase) * _props.SwayAngle;
            if (_swimmers) PlaceSwimmer(_pool[index], k, y, scale, sway, f);
            else
            {
                var right = k % 2 == 1;
                var x = (right ? f.Right : f.Left) + (right ? -0.25f : 0.25f) - (SpritePool.Hash(k, 13) - 0.5f) * 0.4f;
                SpritePool.Place(_pool[index], new Vector2(x, y), new Vector2(right ? -scale : scale, scale), sway, Color.White);
            }
        }
        for (var i = 0; i < _pool.Count; i++)
            if (!_used[i]) SpritePool.Hide(_pool[i]);
    }

    private void PlaceSwimmer(SpriteRenderer sr, int k, float y, float scale, float sway, in BackgroundFrame f)
    {
        // The swimmers flag must only be set together with FarFishProperties, or this cast throws.
        var fish = (FarFishProperties)_props;
        var speed = fish.Speed.min + (fish.Speed.max - fish.Speed.min) * SpritePool.Hash(k, 14);
        var dir = SpritePool.Hash(k, 15) > 0.5f ? 1f : -1f;
        // The extra 3 units put the wrap 1.5 beyond either edge, out of view.
        var span = f.Right - f.Left + 3f;
        var travelled = (f.Time * speed + SpritePool.Hash(k, 16) * span) % span;
        var x = dir > 0 ? f.Left - 1.5f + travelled : f.Right + 1.5f - travelled;
        SpritePool.Place(sr, new Vector2(x, y + sway * 0.02f), new Vector2(dir * scale, scale), sway * 0.3f, fish.Tint.WithAlpha(fish.Alpha));
    }
}
