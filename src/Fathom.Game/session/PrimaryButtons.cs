using Fathom.Game.Services.StandIns;

namespace Fathom.Game.Session;

/// <summary>
/// The buttons Enter and Space press, cards before screens: each card's main answer, then the menu's Start.
/// Buttons that would show an ad are left out, so a key never starts one.
/// </summary>
internal static class PrimaryButtons
{
    public static readonly IReadOnlyList<string> Names =
    [
        "BtnResume", ConsentDialog.AcceptButtonName, "BtnStartupRetry", "BtnUpdateApplication", "BtnCloseDataMismatch",
        "BtnCloseInsufficient", "BtnCloseTutorial", "BtnStart",
    ];
}
