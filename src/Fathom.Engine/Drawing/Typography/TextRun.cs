namespace Fathom.Engine.Drawing.Typography;

public enum TextRunKind
{
    /// <summary>Plain characters.</summary>
    Text,
    /// <summary>An inline icon; Text holds the tag as written, shown instead when the sheet has no such icon.</summary>
    Sprite,
    LineBreak,
}

/// <summary>One piece of parsed rich text. Color is null where no colour tag applies.</summary>
public readonly record struct TextRun(TextRunKind Kind, string Text, Color? Color = null, int SpriteIndex = -1);
