/*
 * Draws a segment whose end points are set directly in world space. For each frame Prepare decides
 * whether the line takes part, and Emit then converts its points and width to screen pixels.
 */
using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>A straight line between two world points (not moved by the object's transform).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3 _start;
    private Vector3 _end;
    private float _width = 0.03f;

    public int PositionCount => 2;

    /// <summary>Width in world units.</summary>
    public float Width
    {
        get => _width;
        set
        {
            // Written as a negated test so that NaN is rejected too; zero is allowed and simply
            // draws nothing.
            if (!(value >= 0)) throw new ArgumentOutOfRangeException(nameof(value), $"a line's width cannot be {value}");
            _width = value;
        }
    }

    public Color Color { get; set; } = Color.White;

    public void SetPosition(int index, Vector3 position)
    {
        switch (index)
        {
            case 0: _start = position; break;
            case 1: _end = position; break;
            default: throw new ArgumentOutOfRangeException(nameof(index), $"a line has points 0 and 1, not {index}");
        }
    }

    public Vector3 GetPosition(int index) => index switch
    {
        0 => _start,
        1 => _end,
        _ => throw new ArgumentOutOfRangeException(nameof(index), $"a line has points 0 and 1, not {index}"),
    };

    internal override bool Prepare(in WorldView view, bool cull)
    {
        // Applies even with culling off, so an invisible line never sends a command.
        if (_width <= 0 || Color.A <= 0) return false;
        if (!cull) return true;
        var mid = (_start + _end) / 2;
        // Half the length plus the width reaches past the square ends: points 6 apart with width
        // 0.5 give 3.5.
        return view.Sees(mid, Vector3.Distance(_start, _end) / 2 + _width);
    }

    internal override void Emit(IRenderer renderer, in WorldView view) =>
        renderer.DrawLine(new LineDraw(view.ToScreen(_start), view.ToScreen(_end), _width * view.PixelsPerUnit, Color, Name));
}
