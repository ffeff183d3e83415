namespace Fathom.Game.Sound.Synthesis;

internal static class Envelopes
{
    /// <summary>-100 dB relative: below this a decaying voice is dropped.</summary>
    public const float Inaudible = 1e-5f;
}
