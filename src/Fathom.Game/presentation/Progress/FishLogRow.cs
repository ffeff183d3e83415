using Fathom.Engine.UI;

namespace Fathom.Game.Presentation.Progress;

/// <summary>The pieces of one fish log row the view rewrites.</summary>
public sealed class FishLogRow
{
    public required ItemType Type { get; init; }
    public required Image Picture { get; init; }
    public required Text Name { get; init; }
    public required Text Detail { get; init; }
    public required Text Count { get; init; }
    public required Image CountPill { get; init; }
}
