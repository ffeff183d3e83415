/*
 * Builds the overlay's canvas once, hidden, and from then on only switches it on and off, so
 * closing it keeps the panel ready for another showing. The text comes from a delegate that is
 * asked again on each refresh, so the panel holds no copy of the ad state to go stale. Presses
 * reach the Close button through the event system, or through the panel's own overlay input while
 * the UI's pointer input is off.
 */
using System.Numerics;
using System.Text;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;

namespace Fathom.Game.Services.StandIns;

/// <summary>The ad network's diagnostics overlay: the SDK's state and every ad unit it knows with its state, kept current.</summary>
public sealed class MediationDebuggerPanel : Component
{
    public const int CanvasSortOrder = 31000;
    public const string CloseButtonName = "MediationDebuggerClose";

    private readonly List<Button> _buttons = new();
    private Func<string>? _describe;
    private Text? _body;
    private OverlayInput? _input;

    public bool IsShowing => SceneObject.ActiveSelf;
    public string Content => _body?.Content ?? "";

    internal static MediationDebuggerPanel Build(StandInUi ui, Func<string> describe)
    {
        var root = ui.Canvas("MediationDebugger", CanvasSortOrder);
        var panel = root.AddComponent<MediationDebuggerPanel>();
        panel._describe = describe;
        panel._input = new OverlayInput(ui.Scene);
        ui.Box(ui.Stretch("MediationDebuggerShade", root), new Color(0.02f, 0.05f, 0.12f, 0.85f));
        var card = ui.Rect("MediationDebuggerCard", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(984, 1500));
        ui.Box(card, Palette.Cream, SpriteNames.Panel);
        ui.Label(ui.Rect("MediationDebuggerTitle", card, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(880, 110)),
            "Mediation Debugger", 72, Palette.Navy, TextFont.Display);
        // The insets leave 872 x 1080 of the 984 x 1500 card for the list, between title and
        // button.
        panel._body = ui.Label(ui.Stretch("MediationDebuggerUnits", card, 56, 190, 56, 230), "", 40, Palette.Navy,
            alignment: TextAnchor.UpperLeft);
        var close = ui.Button(CloseButtonName, card, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(520, 150),
            SpriteNames.ButtonColor.Yellow, "Close", Palette.Yellow);
        close.OnClick.Add(() => root.SetActive(false));
        // OverlayInput tests only the buttons in this list; one left out would not react while the
        // UI's pointer input is off.
        panel._buttons.Add(close);
        root.SetActive(false);
        return panel;
    }

    public void Show()
    {
        // Forgets a press begun in an earlier showing, so its release cannot click Close now.
        _input?.Reset();
        SceneObject.SetActive(true);
        // Fills the text at once, so Content is current when Show returns.
        Refresh();
    }

    protected override void Update()
    {
        Refresh();
        if (IsShowing) _input?.Process(_buttons);
    }

    private void Refresh()
    {
        if (_body != null && _describe != null) _body.Content = _describe();
    }

    /// <summary>One line per unit: format, identifier, state.</summary>
    internal static string Describe(string header, IEnumerable<(string Format, string Unit, string State)> units)
    {
        // This newline and the one that starts each row leave a blank line under the header.
        var text = new StringBuilder(header).Append('\n');
        // A flag notes whether a row came, so the sequence is enumerated just once.
        var any = false;
        foreach (var (format, unit, state) in units)
        {
            any = true;
            text.Append('\n').Append(format).Append("  ").Append(unit.Length == 0 ? "(empty)" : unit).Append("  <color=#6A48D8>").Append(state).Append("</color>");
        }
        if (!any) text.Append("\nNo ad units requested yet.");
        return text.ToString();
    }
}
