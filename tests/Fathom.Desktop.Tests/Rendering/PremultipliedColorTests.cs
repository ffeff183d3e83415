/*
 * Checks how straight engine colours become bytes: From clamps the channels, multiplies by alpha
 * and rounds, while Opaque skips the multiplication and forces alpha to 255.
 */
using Fathom.Desktop.Rendering;
using EngineColor = Fathom.Engine.Mathematics.Color;

namespace Fathom.Desktop.Tests.Rendering;

public class PremultipliedColorTests
{
    /// <summary>
    /// In the third row green is 0.5 * 0.5 * 255 = 63.75, which rounds to 64.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 255, 255, 255, 255)]
    [InlineData(1f, 1f, 1f, 0.5f, 128, 128, 128, 128)]
    [InlineData(1f, 0.5f, 0f, 0.5f, 128, 64, 0, 128)]
    [InlineData(1.4f, -0.2f, 0.5f, 2f, 255, 0, 128, 255)] // brightened or overdriven colours are clamped first
    [InlineData(0.3f, 0.6f, 0.9f, 0f, 0, 0, 0, 0)]
    public void Straight_tints_become_premultiplied(float r, float g, float b, float a, int pr, int pg, int pb, int pa)
    {
        var c = PremultipliedColor.From(new EngineColor(r, g, b, a));
        Assert.Equal((pr, pg, pb, pa), (c.R, c.G, c.B, c.A));
    }

    [Fact]
    public void The_clear_colour_is_opaque()
    {
        // The alpha of 0.1 must have no effect: red stays 0.2 * 255 = 51.
        var c = PremultipliedColor.Opaque(new EngineColor(0.2f, 0.4f, 0.6f, 0.1f));
        Assert.Equal((51, 102, 153, 255), (c.R, c.G, c.B, c.A));
    }
}
