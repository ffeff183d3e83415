namespace Fathom.Engine.Drawing;

/// <summary>
/// Draws what <see cref="FrameBuilder"/> describes, in call order (painter's order). One frame is
/// BeginFrame, then for each pass BeginPass … EndPass (world, then UI), then EndFrame. Commands are in
/// reference pixels; the host scales the finished frame into its window.
/// </summary>
public interface IRenderer
{
    void BeginFrame(in FrameInfo frame);
    void BeginPass(RenderPass pass);
    void DrawSprite(in SpriteDraw draw);
    void DrawNineSlice(in NineSliceDraw draw);
    void FillRect(in RectDraw draw);
    void DrawLine(in LineDraw draw);
    void DrawText(in TextDraw draw);
    void EndPass();
    void EndFrame();
}
