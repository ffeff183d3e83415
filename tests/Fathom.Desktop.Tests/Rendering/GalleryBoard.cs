/*
 * Builds the gallery scene with loaded fonts and pairs it with a headless host that moves time on
 * and a recorder that collects draw commands. Tests step Host, call Draw, then read the commands
 * or ask BoundsOf for an object's box. BoundsOf looks only at what has been recorded, so Draw has
 * to come first. Draw hands back the one shared recorder, so read a frame's values before drawing
 * again.
 */
using Fathom.Desktop.Hosting;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Text;
using Fathom.Engine.Drawing;
using Fathom.DevTools.Gallery;

namespace Fathom.Desktop.Tests.Rendering;

/// <summary>The gallery built with the real font metrics (as the desktop host builds it), drawn into a recording renderer.</summary>
internal sealed class GalleryBoard : IDisposable
{
    private readonly Fonts _fonts = Fonts.Load(AssetPaths.Default);

    public GalleryBoard()
    {
        Measurer = new FontStashTextMeasurer(_fonts);
        Setup = GalleryScene.Build(Measurer);
        Host = new HeadlessHost(Setup.Scene);
        Frames = new FrameBuilder(Measurer, Setup.InlineSprites);
    }

    public FontStashTextMeasurer Measurer { get; }
    public GallerySetup Setup { get; }
    public Scene Scene => Setup.Scene;
    public HeadlessHost Host { get; }
    public FrameBuilder Frames { get; }
    public RecordingRenderer Recorder { get; } = new();

    public RecordingRenderer Draw()
    {
        Frames.Draw(Scene, Recorder);
        return Recorder;
    }

    /// <summary>The screen box of everything an object drew.</summary>
    public Rect BoundsOf(string owner)
    {
        var boxes = Recorder.OfOwner(owner).Select(c => c.Bounds).ToArray();
        Assert.True(boxes.Length > 0, $"'{owner}' drew nothing");
        return Enclose(boxes);
    }

    /// <summary>
    /// Min and Max throw on an empty sequence, so pass at least one box; BoundsOf asserts that
    /// before calling.
    /// </summary>
    public static Rect Enclose(IEnumerable<Rect> boxes)
    {
        var all = boxes.ToArray();
        return Rect.FromMinMax(
            new System.Numerics.Vector2(all.Min(b => b.X), all.Min(b => b.Y)),
            new System.Numerics.Vector2(all.Max(b => b.Right), all.Max(b => b.Bottom)));
    }

    public void Dispose() => _fonts.Dispose();
}
