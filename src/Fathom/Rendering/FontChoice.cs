using Fathom.Desktop.Text;
using Fathom.Engine.Drawing;
using FontStashSharp;
using Fathom.Engine.Drawing.Typography;

namespace Fathom.Desktop.Rendering;

/// <summary>The engine's two faces mapped to the shipped fonts: Quicksand Bold for UI text, Leckerli One for display.</summary>
public static class FontChoice
{
    public static SpriteFontBase Get(Fonts fonts, TextFont face, float size)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        if (!(size > 0) || !float.IsFinite(size))
            throw new ArgumentOutOfRangeException(nameof(size), size, "a font size must be a positive number of pixels");
        return face switch
        {
            TextFont.Ui => fonts.UiAt(size),
            TextFont.Display => fonts.DisplayAt(size),
            _ => throw new ArgumentOutOfRangeException(nameof(face), face, "unknown text face"),
        };
    }
}
