namespace Fathom.Engine.Drawing.Typography;

/// <summary>On-screen or in-world text: rich-text content and its own face material.</summary>
public interface ITextComponent
{
    string Content { get; set; }
    Color Color { get; set; }

    /// <summary>This text's own face material ("_FaceColor"); changing it changes this text alone.</summary>
    Material Material { get; }

    Transform Transform { get; }
}
