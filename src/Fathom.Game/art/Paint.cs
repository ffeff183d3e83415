/*
 * Supplies premultiplied colours for points in drawing coordinates. The static factories and the
 * implicit conversion from a colour hand back one of three private subclasses, so callers see just
 * the base type. A compositor asks for a run of pixels through SampleRow, and Sample answers for a
 * single point. The linear and radial kinds reduce a point to one number, 0 at the start and 1 at
 * the end, and look it up in a Gradient table built in advance. Nothing is modified after
 * construction, so a paint can be reused across shapes.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Fathom.Game.Art;

/// <summary>What a shape is filled with, sampled in the canvas's drawing (local) coordinates.</summary>
public abstract class Paint
{
    /// <summary>Premultiplied colour at a point in local coordinates.</summary>
    internal abstract Vector4 Sample(Vector2 local);

    /// <summary>Fills <paramref name="output"/> with samples starting at a point and moving by a step per pixel.</summary>
    internal virtual void SampleRow(Vector2 start, Vector2 step, Span<Vector4> output)
    {
        // Multiplying the step by the index, rather than adding it repeatedly, keeps rounding
        // error from building up along the row.
        for (var i = 0; i < output.Length; i++) output[i] = Sample(start + step * i);
    }

    public static Paint Solid(Color color) => new SolidPaint(color);

    public static Paint Linear(Vector2 from, Vector2 to, Color a, Color b) => new LinearPaint(from, to, new Gradient([(0, a), (1, b)]));

    /// <summary>
    /// Stops may come in any order because Gradient sorts them, but an empty list throws.
    /// </summary>
    public static Paint Linear(Vector2 from, Vector2 to, params (float At, Color Color)[] stops) =>
        new LinearPaint(from, to, new Gradient(stops));

    public static Paint Radial(Vector2 centre, float radius, Color inner, Color outer) =>
        new RadialPaint(centre, radius, new Gradient([(0, inner), (1, outer)]));

    public static Paint Radial(Vector2 centre, float radius, params (float At, Color Color)[] stops) =>
        new RadialPaint(centre, radius, new Gradient(stops));

    public static implicit operator Paint(Color color) => new SolidPaint(color);

    internal static Vector4 Premultiply(Color c)
    {
        // Alpha is clamped before it scales the colour, so red 1 at alpha 0.5 is stored as 0.5 and
        // colour stays within alpha.
        var a = Math.Clamp(c.A, 0, 1);
        return new Vector4(Math.Clamp(c.R, 0, 1) * a, Math.Clamp(c.G, 0, 1) * a, Math.Clamp(c.B, 0, 1) * a, a);
    }

    private sealed class SolidPaint(Color color) : Paint
    {
        private readonly Vector4 _value = Premultiply(color);
        internal override Vector4 Sample(Vector2 local) => _value;
        internal override void SampleRow(Vector2 start, Vector2 step, Span<Vector4> output) => output.Fill(_value);
    }

    private sealed class LinearPaint : Paint
    {
        private readonly Vector2 _from;
        private readonly Vector2 _axis;
        private readonly Gradient _gradient;

        public LinearPaint(Vector2 from, Vector2 to, Gradient gradient)
        {
            var d = to - from;
            var len2 = d.LengthSquared();
            // The limit applies to the squared length, so points closer than about 0.0001 units
            // are refused before the division below.
            if (len2 < 1e-8f) throw new ArgumentException("a linear gradient needs two different points");
            _from = from;
            // Dividing by the squared length makes the dot product in Sample a fraction of the way
            // to the end. From (0, 18) to (0, 82) the axis is (0, 1/64), so y 50 gives 32/64 =
            // 0.5.
            _axis = d / len2;
            _gradient = gradient;
        }

        internal override Vector4 Sample(Vector2 local) => _gradient.At(Vector2.Dot(local - _from, _axis));

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        internal override void SampleRow(Vector2 start, Vector2 step, Span<Vector4> output)
        {
            // The gradient parameter is linear along a row.
            var t = Vector2.Dot(start - _from, _axis);
            var dt = Vector2.Dot(step, _axis);
            for (var i = 0; i < output.Length; i++) output[i] = _gradient.At(t + dt * i);
        }
    }

    private sealed class RadialPaint : Paint
    {
        private readonly Vector2 _centre;
        private readonly float _invRadius;
        private readonly Gradient _gradient;

        public RadialPaint(Vector2 centre, float radius, Gradient gradient)
        {
            if (radius <= 0) throw new ArgumentOutOfRangeException(nameof(radius), "a radial gradient needs a positive radius");
            _centre = centre;
            _invRadius = 1 / radius;
            _gradient = gradient;
        }

        internal override Vector4 Sample(Vector2 local) => _gradient.At(Vector2.Distance(local, _centre) * _invRadius);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        internal override void SampleRow(Vector2 start, Vector2 step, Span<Vector4> output)
        {
            // Distance does not change linearly along a row, so it has to be worked out again for
            // each pixel.
            for (var i = 0; i < output.Length; i++) output[i] = _gradient.At(Vector2.Distance(start + step * i, _centre) * _invRadius);
        }
    }

    /// <summary>Colour stops baked into a table, interpolated in premultiplied space (no dark fringes).</summary>
    private sealed class Gradient
    {
        private const int Size = 256;
        private readonly Vector4[] _table = new Vector4[Size];

        public Gradient((float At, Color Color)[] stops)
        {
            if (stops.Length == 0) throw new ArgumentException("a gradient needs at least one stop");
            // OrderBy is stable and copies, so stops at equal positions keep their given order and
            // the caller's array is left alone.
            var sorted = stops.OrderBy(s => s.At).ToArray();
            for (var i = 0; i < Size; i++)
            {
                var t = i / (float)(Size - 1);
                // The search settles on the stop just before t. With stops at 0, 0.5 and 1, t =
                // 0.6 gives k = 1, so stops 1 and 2 are mixed.
                var k = 0;
                while (k < sorted.Length - 1 && sorted[k + 1].At < t) k++;
                // Positions outside the outermost stops hold the nearest stop's colour.
                if (t <= sorted[0].At) _table[i] = Premultiply(sorted[0].Color);
                else if (k == sorted.Length - 1) _table[i] = Premultiply(sorted[^1].Color);
                else
                {
                    // Two stops at the same position make a hard edge, because the search steps
                    // past both as soon as t exceeds them.
                    var (a, b) = (sorted[k], sorted[k + 1]);
                    var span = b.At - a.At;
                    var f = span <= 0 ? 1 : (t - a.At) / span;
                    _table[i] = Vector4.Lerp(Premultiply(a.Color), Premultiply(b.Color), f);
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public Vector4 At(float t)
        {
            // Clamping extends the end colours beyond the gradient, and adding 0.5 rounds to the
            // nearest entry: t = 0.5 gives 127.5 + 0.5, entry 128.
            var i = (int)(Math.Clamp(t, 0, 1) * (Size - 1) + 0.5f);
            return _table[i];
        }
    }
}
