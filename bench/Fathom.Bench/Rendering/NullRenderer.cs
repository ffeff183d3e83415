using Fathom.Engine.Drawing;

namespace Fathom.Bench.Rendering;

/// <summary>Takes every command and keeps only a count and a checksum, so the work of describing the frame is what gets measured.</summary>
internal sealed class NullRenderer : IRenderer
{
    public long Commands { get; private set; }
    public double Checksum { get; private set; }

    public void BeginFrame(in FrameInfo frame) { }
    public void BeginPass(RenderPass pass) { }
    public void DrawSprite(in SpriteDraw draw) => Take(draw.Position.X + draw.Scale.Y);
    public void DrawNineSlice(in NineSliceDraw draw) => Take(draw.Position.X);
    public void FillRect(in RectDraw draw) => Take(draw.Position.X);
    public void DrawLine(in LineDraw draw) => Take(draw.From.X);
    public void DrawText(in TextDraw draw) => Take(draw.Position.X);
    public void EndPass() { }
    public void EndFrame() { }

    private void Take(float value)
    {
        Commands++;
        Checksum += value;
    }
}
