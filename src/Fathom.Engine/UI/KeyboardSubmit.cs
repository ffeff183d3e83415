namespace Fathom.Engine.UI;

/// <summary>
/// Enter or Space presses the first of the named buttons that a tap at its centre would press now. An open
/// card's scrim covers the buttons under it, so listing the cards' buttons before the screen's own is enough
/// for the card on top to win.
/// </summary>
public sealed class KeyboardSubmit : Component
{
    public IReadOnlyList<string> ButtonNames { get; init; } = [];

    protected internal override void Update()
    {
        if (!Input.GetKeyDown(Key.Enter) && !Input.GetKeyDown(Key.Space)) return;
        // The pointer's own press goes first; a key never clicks under a held finger.
        if (Input.RawPointerHeld) return;
        var scene = SceneObject.Scene;
        if (scene == null) return;
        foreach (var name in ButtonNames)
        {
            foreach (var obj in scene.AllObjects)
            {
                if (obj.Name != name || obj.IsDestroyed || obj.GetComponent<Button>() is not { } button) continue;
                if (UiTestDriver.WhyNotPressable(scene, button) != null) continue;
                button.InvokeClick();
                return;
            }
        }
    }
}
