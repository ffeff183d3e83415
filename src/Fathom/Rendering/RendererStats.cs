namespace Fathom.Desktop.Rendering;

/// <summary>What <see cref="MonoGameRenderer"/> drew in one frame.</summary>
/// <param name="TextureSwitches">Changes of texture within a pass: each one ends a GPU draw call of the batch.</param>
/// <param name="GlyphRuns">Calls into the font (outlines and shadows draw a run several times).</param>
public readonly record struct RendererStats(
    int Sprites, int NineSlices, int Rects, int Lines, int Texts, int GlyphRuns, int Passes, int TextureSwitches)
{
    public override string ToString() =>
        $"{Sprites} sprites, {NineSlices} nine-slices, {Rects} rects, {Lines} lines, {Texts} text runs ({GlyphRuns} glyph runs), " +
        $"{Passes} passes, {TextureSwitches} texture switches";
}
