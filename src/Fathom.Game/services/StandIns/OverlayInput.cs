using Fathom.Engine.UI;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// Presses for a full-screen overlay while the UI's own pointer input is off (the busy overlay switches it off
/// for the game's screens). A press anywhere is the overlay's; releasing over the button it began on clicks it.
/// While the UI's input is on, the event system handles the overlay's buttons and this does nothing.
/// </summary>
internal sealed class OverlayInput(Scene scene)
{
    private Button? _pressed;

    public void Process(IEnumerable<Button> buttons)
    {
        if (scene.UiInput is EventSystem { IsPointerInputActive: true })
        {
            _pressed = null;
            return;
        }
        if (Input.RawPointerDown)
        {
            Input.ConsumePointer();
            _pressed = buttons.FirstOrDefault(b => b.IsInteractableInHierarchy && Contains(b));
            return;
        }
        if (!Input.RawPointerUp || _pressed is not { } pressed) return;
        _pressed = null;
        Input.ConsumePointer();
        if (!pressed.IsInteractableInHierarchy || !Contains(pressed)) return;
        foreach (var action in pressed.OnClick.ToArray())
        {
            try { action(); }
            catch (Exception e) { EngineLog.LogException(e, pressed); }
        }
    }

    public void Reset() => _pressed = null;

    private static bool Contains(Button b) => b.GetComponent<RectTransform>()?.ContainsScreenPoint(Input.PointerPosition) == true;
}
