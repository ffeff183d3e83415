/*
 * Asks the player to accept or reject personalised ads and reports the choice through an event.
 * Build creates the whole dialog hidden, Show reveals it, and either button leads to Answer, which
 * hides it and raises Answered. The dialog stores nothing itself: ConsentStandIn subscribes to
 * Answered, records the choice and passes the earlier one to Show.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;

namespace Fathom.Game.Services.StandIns;

/// <summary>The first-launch privacy question: accept personalised ads or reject them. It never blocks start-up.</summary>
public sealed class ConsentDialog : Component
{
    /// <summary>
    /// Must stay above the sort orders of whatever the question has to cover, such as the banner at
    /// 85.
    /// </summary>
    public const int CanvasSortOrder = 20000;
    public const string AcceptButtonName = "ConsentAccept";
    public const string RejectButtonName = "ConsentReject";

    public const string Message =
        "Fathom shows ads to stay free. With your consent, our ad partners use data from this device to pick ads " +
        "that suit you. If you reject, you still get ads, just not personalised ones.";

    public const string CurrentName = "ConsentCurrent";

    /// <summary>
    /// Carries true for accept and false for reject, and is raised once the dialog is already
    /// hidden.
    /// </summary>
    public event Action<bool>? Answered;

    private Text? _current;

    public bool IsShowing => SceneObject.ActiveSelf;

    internal static ConsentDialog Build(StandInUi ui)
    {
        var root = ui.Canvas("ConsentDialog", CanvasSortOrder);
        var dialog = root.AddComponent<ConsentDialog>();
        ui.Box(ui.Stretch("ConsentShade", root), new Color(0.02f, 0.07f, 0.16f, 0.7f));
        var card = ui.Rect("ConsentCard", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940, 1000));
        ui.Box(card, Palette.Cream, SpriteNames.Panel);
        ui.Label(ui.Rect("ConsentTitle", card, new Vector2(0.5f, 0), new Vector2(0, 60), new Vector2(840, 140)),
            "Your privacy", 100, Palette.Navy, TextFont.Display);
        ui.Label(ui.Rect("ConsentMessage", card, new Vector2(0.5f, 0), new Vector2(0, 230), new Vector2(820, 360)),
            Message, 44, Palette.Navy);
        dialog._current = ui.Label(ui.Rect(CurrentName, card, new Vector2(0.5f, 0), new Vector2(0, 520), new Vector2(820, 70)),
            "", 38, Palette.Navy.WithAlpha(0.7f));
        var accept = ui.Button(AcceptButtonName, card, new Vector2(0.5f, 1), new Vector2(0, -220), new Vector2(640, 160),
            SpriteNames.ButtonColor.Green, "Accept", Palette.Green);
        var reject = ui.Button(RejectButtonName, card, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(640, 140),
            SpriteNames.ButtonColor.Yellow, "Reject", Palette.Yellow, 48);
        // Both buttons go through Answer, so accepting and rejecting differ only in the flag
        // passed on.
        accept.OnClick.Add(() => dialog.Answer(true));
        reject.OnClick.Add(() => dialog.Answer(false));
        // Starts hidden, so building it at start-up shows nothing until Show is called.
        root.SetActive(false);
        return dialog;
    }

    /// <summary>Shows the question; asked again, it also says what the player chose before.</summary>
    public void Show(bool? current)
    {
        if (_current != null)
        {
            _current.Content = CurrentText(current);
            // Tests for null rather than for true, because an earlier rejection is also a choice
            // to display; only a player without an answer sees no line.
            _current.SceneObject.SetActive(current is not null);
        }
        SceneObject.SetActive(true);
    }

    public static string CurrentText(bool? current) => current switch
    {
        true => "Your choice so far: ads picked for you",
        false => "Your choice so far: ads not picked for you",
        null => "",
    };

    private void Answer(bool accepted)
    {
        // A second click arriving after the dialog has closed is dropped, so one showing gives at
        // most one answer.
        if (!IsShowing) return;
        // Hiding comes before the event, so a handler that calls Show again leaves the dialog
        // open; in the reverse order it would be closed at once.
        SceneObject.SetActive(false);
        Answered?.Invoke(accepted);
    }
}
