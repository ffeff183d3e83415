/*
 * Spreads a fixed number of light shafts across the width of the view, each placed at y = 0. The
 * constructor fills the pool once; Update then recomputes position, tilt, size and alpha from the
 * frame's clock and hashes of the shaft's index, so no per-shaft state is kept between frames.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Configs;

namespace Fathom.Game.Gameplay;

/// <summary>Shafts of light hanging from the surface; they sway, shimmer and fade out below the shallows.</summary>
internal sealed class BackgroundRays
{
    private readonly LightRayProperties _props;
    private readonly SpritePool _rays;

    public BackgroundRays(Scene scene, Transform parent, LightRayProperties props, Sprite? sprite)
    {
        _props = props;
        _rays = new SpritePool(scene, parent, "Light ray", sprite, BackgroundOrder.Rays);
        _rays.Grow(sprite is null ? 0 : props.Count);
    }

    public void Update(in BackgroundFrame f)
    {
        // With a FadeOutDepth of 8, a view centred at y = -6 gives 1 - 6/8 = 0.25.
        var fade = Math.Clamp(1f - f.Depth / _props.FadeOutDepth, 0f, 1f);
        for (var i = 0; i < _rays.Count; i++)
        {
            if (fade <= 0f || f.Bottom > 0f) { SpritePool.Hide(_rays[i]); continue; }
            // A lone ray sits in the middle, since the division would otherwise be by zero.
            var spread = _rays.Count == 1 ? 0.5f : i / (float)(_rays.Count - 1);
            var x = f.Left + 0.3f + spread * (f.Right - f.Left - 0.6f) + (SpritePool.Hash(i, 1) - 0.5f) * 0.6f;
            var phase = SpritePool.Hash(i, 2) * MathF.Tau;
            var angle = MathF.Sin(f.Time * _props.SwaySpeed + phase) * _props.SwayAngle + (spread - 0.5f) * 12f;
            var shimmer = 0.75f + 0.25f * MathF.Sin(f.Time * 0.9f + phase);
            var scale = new Vector2(0.8f + SpritePool.Hash(i, 3) * 0.6f, 1.2f + SpritePool.Hash(i, 4) * 0.8f);
            SpritePool.Place(_rays[i], new Vector2(x, 0f), scale, angle, Color.White.WithAlpha(_props.Alpha * fade * shimmer));
        }
    }
}
