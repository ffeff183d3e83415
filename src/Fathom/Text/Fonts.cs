using Fathom.Desktop.Hosting;
using FontStashSharp;

namespace Fathom.Desktop.Text;

/// <summary>
/// The two shipped faces, rasterised on demand by FontStashSharp (no content pipeline): a rounded bold sans for
/// UI text and a fat display face for titles and big numbers. Sizes are in reference pixels.
/// </summary>
public sealed class Fonts : IDisposable
{
    public const string UiFile = "fonts/Quicksand-Bold.ttf";
    public const string DisplayFile = "fonts/LeckerliOne-Regular.ttf";

    public const float Body = 44;
    public const float Button = 56;
    public const float Counter = 72;
    public const float Title = 120;

    private Fonts(FontSystem ui, FontSystem display)
    {
        Ui = ui;
        Display = display;
    }

    public FontSystem Ui { get; }

    public FontSystem Display { get; }

    public static Fonts Load(AssetPaths assets)
    {
        var ui = Create(assets.ReadBytes(UiFile));
        var display = Create(assets.ReadBytes(DisplayFile));
        return new Fonts(ui, display);
    }

    public SpriteFontBase UiAt(float size) => Ui.GetFont(size);

    public SpriteFontBase DisplayAt(float size) => Display.GetFont(size);

    public void Dispose()
    {
        Ui.Dispose();
        Display.Dispose();
    }

    private static FontSystem Create(byte[] ttf)
    {
        // The glyphs of a play session fit on one page, so text batches stay unbroken; more would open another
        // page. The software renderer keeps every page in the process's memory: 2048x2048 pages cost 24 MB more.
        var system = new FontSystem(new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 });
        system.AddFont(ttf);
        return system;
    }
}
