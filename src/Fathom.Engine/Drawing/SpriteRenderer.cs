using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>
/// Draws a sprite at its object's pivot with the object's world rotation and scale; a negative scale
/// mirrors it. The drawn colour is <see cref="Color"/> times the material's colour.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2 _screen;
    private Vector2 _scale;
    private float _rotation;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>The material as assigned, possibly shared with other renderers; null draws untinted.</summary>
    public Material? SharedMaterial { get; set; }

    /// <summary>This renderer's own material (made from the shared one on first use), safe to tween.</summary>
    public Material Material => SharedMaterial = Material.InstanceFor(this, SharedMaterial);

    internal override bool TryVerticalReach(out float low, out float high)
    {
        low = high = 0f;
        if (Sprite is not { } sprite) return false;
        var y = Transform.Position.Y;
        var radius = Radius(sprite, Transform.LossyScale);
        (low, high) = (y - radius, y + radius);
        return true;
    }

    internal override bool Prepare(in WorldView view, bool cull)
    {
        if (Sprite is not { } sprite) return false;
        var t = Transform;
        var position = t.Position;
        var scale = t.LossyScale;
        if (cull && !view.Sees(position, Radius(sprite, scale))) return false;
        var k = view.PixelsPerUnit / sprite.PixelsPerUnit;
        _screen = view.ToScreen(position);
        _scale = new Vector2(scale.X * k, scale.Y * k);
        _rotation = WorldView.ScreenRotation(t.Rotation);
        return true;
    }

    private static float Radius(Sprite sprite, Vector3 scale) => sprite.BoundingRadius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    internal override void Emit(IRenderer renderer, in WorldView view)
    {
        var sprite = Sprite!;
        var color = SharedMaterial is { } m ? Color * m.Color : Color;
        renderer.DrawSprite(new SpriteDraw(sprite.Texture, sprite.Rect, _screen, sprite.Origin, _scale, _rotation, color, sprite.Name, Name));
    }
}
