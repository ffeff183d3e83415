/*
 * Stands in for a drawing back end by storing each command instead of painting it. A caller runs
 * BeginFrame, then BeginPass, draw calls and EndPass for each pass, then EndFrame. Each draw call
 * stores its raw struct in a typed list and, through Add, a common DrawRecord stamped with the
 * open pass. The query methods read only those records, which stay until the next BeginFrame.
 */
using System.Numerics;
using System.Text;

namespace Fathom.Engine.Drawing;

public enum DrawKind
{
    Sprite,
    NineSlice,
    Rect,
    Line,
    Text,
}

/// <summary>One recorded command: enough to tell what would be on screen and where.</summary>
public sealed record DrawRecord(
    DrawKind Kind, RenderPass Pass, string Owner, string? Sprite, string? Text, Vector2 Position, Rect Bounds, Color Color, float Rotation);

/// <summary>Keeps the last frame's commands, in order, for tests. Checks that passes and frames are opened and closed in order.</summary>
public sealed class RecordingRenderer : IRenderer
{
    private readonly List<DrawRecord> _commands = new();
    private bool _inFrame;
    /// <summary>
    /// Null means no pass is open. It has to be nullable because the enum's default value, World,
    /// is a real pass.
    /// </summary>
    private RenderPass? _pass;

    /// <summary>
    /// A live view of the list that BeginFrame clears, so copy it to compare two frames.
    /// </summary>
    public IReadOnlyList<DrawRecord> Commands => _commands;
    public FrameInfo Frame { get; private set; }
    public int FramesDrawn { get; private set; }

    /// <summary>The raw commands of the last frame, for assertions on exact values.</summary>
    public List<SpriteDraw> Sprites { get; } = new();
    public List<NineSliceDraw> NineSlices { get; } = new();
    public List<RectDraw> Rects { get; } = new();
    public List<LineDraw> Lines { get; } = new();
    public List<TextDraw> Texts { get; } = new();

    /// <summary>
    /// Filtered lazily: the result reads whatever frame is stored when it is enumerated, not when
    /// this is called.
    /// </summary>
    public IEnumerable<DrawRecord> OfOwner(string owner) => _commands.Where(c => c.Owner == owner);

    public IEnumerable<DrawRecord> InPass(RenderPass pass) => _commands.Where(c => c.Pass == pass);

    /// <summary>
    /// Matches plain sprites and nine-slices alike, since both fill in the record's sprite name;
    /// other kinds leave it null.
    /// </summary>
    public bool HasSprite(string spriteName) => _commands.Any(c => c.Sprite == spriteName);

    /// <summary>The text an object shows: its text runs joined in drawing order.</summary>
    public string TextOf(string owner)
    {
        // Runs are joined with no separator, so "Sc" then "ore" gives "Score"; an owner that drew
        // no text gives an empty string.
        var sb = new StringBuilder();
        foreach (var c in _commands)
            if (c.Owner == owner && c.Kind == DrawKind.Text) sb.Append(c.Text);
        return sb.ToString();
    }

    public void BeginFrame(in FrameInfo frame)
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _inFrame = true;
        Frame = frame;
        // Clearing here and not in EndFrame is what keeps a finished frame readable.
        _commands.Clear();
        Sprites.Clear();
        NineSlices.Clear();
        Rects.Clear();
        Lines.Clear();
        Texts.Clear();
    }

    public void BeginPass(RenderPass pass)
    {
        if (!_inFrame) throw new InvalidOperationException("BeginPass outside a frame");
        if (_pass != null) throw new InvalidOperationException($"BeginPass({pass}) while {_pass} is open");
        _pass = pass;
    }

    public void DrawSprite(in SpriteDraw d)
    {
        Sprites.Add(d);
        Add(DrawKind.Sprite, d.Owner, d.SpriteName, null, d.Position, d.Bounds(), d.Color, d.Rotation);
    }

    public void DrawNineSlice(in NineSliceDraw d)
    {
        NineSlices.Add(d);
        Add(DrawKind.NineSlice, d.Owner, d.SpriteName, null, d.Position, d.Bounds(), d.Color, d.Rotation);
    }

    public void FillRect(in RectDraw d)
    {
        Rects.Add(d);
        Add(DrawKind.Rect, d.Owner, null, null, d.Position, d.Bounds(), d.Color, d.Rotation);
    }

    public void DrawLine(in LineDraw d)
    {
        Lines.Add(d);
        // A line's record takes its start as the position and 0 as rotation; the exact end point
        // is kept in Lines.
        Add(DrawKind.Line, d.Owner, null, null, d.From, d.Bounds(), d.Color, 0);
    }

    public void DrawText(in TextDraw d)
    {
        Texts.Add(d);
        Add(DrawKind.Text, d.Owner, null, d.Text, d.Position, d.Bounds(), d.Color, d.Rotation);
    }

    public void EndPass()
    {
        if (_pass == null) throw new InvalidOperationException("EndPass without BeginPass");
        _pass = null;
    }

    public void EndFrame()
    {
        if (!_inFrame || _pass != null) throw new InvalidOperationException("EndFrame outside a frame or with a pass open");
        _inFrame = false;
        // Counts only frames that were closed properly, whereas Frame is already replaced at
        // BeginFrame.
        FramesDrawn++;
    }

    private void Add(DrawKind kind, string owner, string? sprite, string? text, Vector2 position, Rect bounds, Color color, float rotation)
    {
        // Unwraps the open pass for the record, or rejects the command when there is none.
        if (_pass is not { } pass) throw new InvalidOperationException($"a {kind} command outside a pass");
        _commands.Add(new DrawRecord(kind, pass, owner, sprite, text, position, bounds, color, rotation));
    }
}
