namespace Fathom.Engine.Drawing.Typography;

/// <summary>Text metrics in pixels for a face at an em size; the desktop host answers from its real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Advance width of a run of plain text (no tags). With tabular, digits take the width of the widest digit.</summary>
    float MeasureWidth(string text, TextFont font, float size, bool tabular);

    /// <summary>Distance from one line's top to the next.</summary>
    float LineHeight(TextFont font, float size);
}
