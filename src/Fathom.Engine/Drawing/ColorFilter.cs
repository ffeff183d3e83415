namespace Fathom.Engine.Drawing;

/// <summary>A branch-wide change of colour: opacity, brightness and greying out (UI groups and button looks).</summary>
public readonly record struct ColorFilter(float Alpha = 1, float Brightness = 1, bool Desaturate = false)
{
    public static readonly ColorFilter None = new(1, 1, false);

    public Color Apply(Color c)
    {
        if (Desaturate)
        {
            var l = 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;
            c = new Color(l, l, l, c.A);
        }
        return new Color(c.R * Brightness, c.G * Brightness, c.B * Brightness, c.A * Alpha);
    }

    public ColorFilter Then(float alpha, float brightness, bool desaturate) =>
        new(Alpha * alpha, Brightness * brightness, Desaturate || desaturate);
}
