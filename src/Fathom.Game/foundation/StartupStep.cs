namespace Fathom.Game.Foundation;

/// <summary>One step of the start-up sequence: its work, the line logged after it, and what to tell the player if it fails.</summary>
internal sealed record StartupStep(string Name, Func<Task> Run, string DoneLine, string ProblemText);

/// <summary>A start-up step that could not finish; the loading screen shows Text and Hint and offers Retry and Quit.</summary>
public sealed record StartupProblem(string Step, string Text, string Detail, string Hint = StartupProblem.ConnectionHint)
{
    public const string ConnectionHint = "Check your connection, then try again.";
    public const string MissingDataText = "Your saved progress is missing from this computer.";
    public const string MissingDataHint = "Nothing was reset. The game's log says what is missing.";
}
