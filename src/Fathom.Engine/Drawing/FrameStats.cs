namespace Fathom.Engine.Drawing;

/// <summary>What the last frame's world pass did: enabled world renderers, how many it drew, how many culling skipped.</summary>
public readonly record struct FrameStats(int WorldRenderers, int WorldDrawn, int WorldSkipped, int Canvases);
