using System.Numerics;

namespace Fathom.Engine.Drawing;

/// <summary>What a frame starts with: the colour to clear to and the frame's size in reference pixels.</summary>
public readonly record struct FrameInfo(Color Background, Vector2 Size);
