using System.Numerics;

namespace Fathom.Engine.Drawing.Typography;

/// <summary>Turns a laid-out text block into draw commands: one per colour run, one sprite per inline icon.</summary>
internal static class TextEmitter
{
    /// <param name="toScreen">Maps the block's local pixels (its top-left at <paramref name="blockTopLeft"/>) to the screen.</param>
    public static void Emit(IRenderer renderer, TextLayout layout, Vector2 blockTopLeft, in Matrix3x2 toScreen,
        float rotation, Vector2 scale, in TextStyle style, in ColorFilter filter, string owner)
    {
        foreach (var run in layout.Runs)
        {
            var at = Vector2.Transform(blockTopLeft + run.Box.Position, toScreen);
            if (run.Sprite is { } icon)
            {
                // Icons keep their own colours; only the text's opacity applies to them.
                var k = new Vector2(run.Box.Width / icon.Rect.Width, run.Box.Height / icon.Rect.Height) * scale;
                var tint = Color.White.WithAlpha(style.Color.A * style.Face.A * filter.Alpha);
                renderer.DrawSprite(new SpriteDraw(icon.Texture, icon.Rect, at, Vector2.Zero, k, rotation, tint, icon.Name, owner));
                continue;
            }
            var baseColor = run.Color is { } c ? c.WithAlpha(c.A * style.Color.A) : style.Color;
            var color = filter.Apply(baseColor * style.Face);
            renderer.DrawText(new TextDraw(run.Text, style.Font, style.Size, at, scale, rotation, color, style.Effects,
                filter.Apply(style.OutlineColor).WithAlpha(style.OutlineColor.A * color.A), style.OutlineWidth,
                style.ShadowColor.WithAlpha(style.ShadowColor.A * color.A), style.ShadowOffset,
                style.Tabular, run.Box.Width, run.Box.Height, owner));
        }
    }
}
