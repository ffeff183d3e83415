using System.Numerics;

namespace Fathom.DevTools.Autoplay;

/// <summary>
/// The demo player's finger: what the primary pointer does next frame. A tap is a press frame and a release
/// frame at one point; a drag holds the pointer down and slides it, lifting and putting it back down near the
/// middle when it would leave the screen, as a thumb does.
/// </summary>
internal sealed class PointerHand
{
    /// <summary>Where a drag grips the water: below the counters, above the banner.</summary>
    public static readonly Vector2 GripPoint = new(540, 1150);
    private const float MinX = 90, MaxX = 990;

    private bool _tapPressed;
    private bool _regrip;

    public bool Held { get; private set; }
    public Vector2 Position { get; private set; } = GripPoint;

    /// <summary>A tap begun and not yet released; nothing else happens until it is.</summary>
    public bool Tapping => _tapPressed;

    public bool Dragging => Held && !_tapPressed;

    /// <summary>Presses at a point next frame; the release follows on the frame after.</summary>
    public void Tap(Vector2 point)
    {
        _tapPressed = true;
        _regrip = false;
        Held = true;
        Position = point;
    }

    /// <summary>Finishes a tap: releases where it pressed.</summary>
    public void FinishTap()
    {
        if (!_tapPressed) return;
        _tapPressed = false;
        Held = false;
    }

    /// <summary>Slides a held finger by so many pixels sideways this frame, or puts it down first.</summary>
    public void Drag(float dx)
    {
        if (_tapPressed) return;
        if (!Held)
        {
            // A fresh grip lands where it was lifted for a re-grip, else at the usual place.
            Held = true;
            Position = _regrip ? new Vector2(GripPoint.X, Position.Y) : GripPoint;
            _regrip = false;
            return;
        }
        var x = Position.X + dx;
        if (x < MinX || x > MaxX)
        {
            // Out of room: lift now, grip again at the middle next frame.
            Held = false;
            _regrip = true;
            return;
        }
        Position = new Vector2(x, Position.Y);
    }

    /// <summary>Lifts the finger (a drag ends; a tap in progress still releases normally).</summary>
    public void Lift()
    {
        if (_tapPressed) return;
        Held = false;
        _regrip = false;
    }

    /// <summary>The frame's input: the host's keys, the finger's pointer.</summary>
    public InputSnapshot Apply(InputSnapshot host) => new(Held, Position, host.KeysHeld);
}
