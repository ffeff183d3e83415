namespace Fathom.Game.Sound.Synthesis;

/// <summary>A stateful effect that transforms a block of samples in place, continuing from the previous block.</summary>
public interface IBlockProcessor
{
    void Process(Span<float> block);
}
