namespace Fathom.Game.Data;

public sealed partial class GameSettings
{
    /// <summary>The version gate: an app version below MinimalVersion must update.</summary>
    public sealed class ApplicationData
    {
        public int MinimalVersion;
    }

    public sealed class SecurityData
    {
        /// <summary>Cheaters are penalised only while this is true.</summary>
        public bool AllowPenalties;
    }

    public sealed class ExtraSpaceData
    {
        /// <summary>Full hooks needed to unlock the offer; 0 switches it off.</summary>
        public int Freq;
        /// <summary>Largest extra space as a share of the Space level.</summary>
        public float LevelRatioCap;
        /// <summary>Most offers in one run.</summary>
        public int ShowPerLevel;
    }
}
