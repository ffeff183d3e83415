/*
 * Checks that a texture registry lets go of a released image, names the texture when that image is
 * asked for again, and keeps its other entries usable. A weak reference shows whether the image
 * was really collected.
 */
using System.Runtime.CompilerServices;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.Tests.Drawing;

public class TextureRegistryTests
{
    [Fact]
    public void A_released_image_is_let_go_and_asking_for_it_says_so_while_the_others_stay()
    {
        var registry = new TextureRegistry();
        var (released, image) = AddAndRelease(registry);
        var kept = registry.Add("kept", new PixelImage(2, 2));

        var error = Assert.Throws<InvalidOperationException>(() => registry.ImageOf(released));
        Assert.Contains("'big'", error.Message);
        Assert.Equal((2, 2), (registry.ImageOf(kept).Width, registry.ImageOf(kept).Height));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.False(image.IsAlive);
        Assert.Throws<ArgumentException>(() => new TextureRegistry().ReleaseImage(kept));
    }

    /// <summary>
    /// Must stay out of line: inlined, the strong local reference to the image could live on in the
    /// caller and keep it alive through GC.Collect.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (Texture, WeakReference) AddAndRelease(TextureRegistry registry)
    {
        var image = new PixelImage(256, 256);
        var texture = registry.Add("big", image);
        Assert.Same(image, registry.ImageOf(texture));
        registry.ReleaseImage(texture);
        return (texture, new WeakReference(image));
    }
}
