namespace Fathom.Engine.Drawing.Typography;

/// <summary>
/// Deterministic metrics for headless runs: every character is half an em wide (the display face 0.6),
/// and a line is 1.2 em. Layout tests can compute their expectations by hand.
/// </summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public static readonly FallbackTextMeasurer Instance = new();

    public const float CharWidthEm = 0.5f;
    public const float DisplayCharWidthEm = 0.6f;
    public const float LineHeightEm = 1.2f;

    public float MeasureWidth(string text, TextFont font, float size, bool tabular) =>
        text.Length * size * (font == TextFont.Display ? DisplayCharWidthEm : CharWidthEm);

    public float LineHeight(TextFont font, float size) => size * LineHeightEm;
}
