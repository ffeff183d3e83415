namespace Fathom.Engine.Drawing.Typography;

/// <summary>The two faces text can use: a rounded sans for UI text and a fat display face for titles and big numbers.</summary>
public enum TextFont
{
    Ui,
    Display,
}
