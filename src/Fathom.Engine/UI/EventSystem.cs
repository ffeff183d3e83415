using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// The UI's turn at the start of each frame (it installs itself as the scene's UI input stage while enabled).
/// On a press it finds what the pointer lands on; a press that lands on any UI raycast target is consumed, so
/// gameplay never sees it (this holds for non-interactable branches too). A press on an interactable button
/// presses it; releasing over the same button clicks it. With the pointer input module disabled or missing,
/// nothing is hit and nothing is consumed.
/// </summary>
public sealed class EventSystem : Component, IUiInputStage
{
    public PointerInputModule? CurrentInputModule => GetComponent<PointerInputModule>();

    /// <summary>The button the current press began on, while the pointer is held.</summary>
    public Button? PressedButton { get; private set; }

    /// <summary>What the last press landed on (null: nothing, or input was off).</summary>
    public UiHit? LastPress { get; private set; }

    public bool IsPointerInputActive => IsActiveAndEnabled && CurrentInputModule is { IsActiveAndEnabled: true };

    /// <summary>What a press at a point would land on now.</summary>
    public UiHit? Raycast(Vector2 point) =>
        SceneObject.Scene is { } scene ? UiHitTester.Raycast(SceneDrawables.Of(scene), point) : null;

    public void ProcessInput(Scene scene)
    {
        if (!IsPointerInputActive)
        {
            Release();
            return;
        }
        if (Input.RawPointerDown)
        {
            Release();
            var hit = LastPress = Raycast(Input.PointerPosition);
            if (hit == null) return;
            Input.ConsumePointer();
            if (hit.Button is { IsInteractableInHierarchy: true } button)
            {
                PressedButton = button;
                button.IsPressed = button.IsPointerInside = true;
            }
            return;
        }
        if (PressedButton is not { } pressed) return;
        var over = Raycast(Input.PointerPosition)?.Button == pressed;
        if (Input.RawPointerHeld)
        {
            pressed.IsPointerInside = over;
            return;
        }
        Release();
        if (over && pressed.IsInteractableInHierarchy) pressed.InvokeClick();
    }

    protected internal override void OnEnable()
    {
        if (SceneObject.Scene is { } scene) scene.UiInput = this;
    }

    protected internal override void OnDisable()
    {
        Release();
        if (SceneObject.Scene is { } scene && scene.UiInput == this) scene.UiInput = null;
    }

    private void Release()
    {
        if (PressedButton is { } b) b.IsPressed = b.IsPointerInside = false;
        PressedButton = null;
    }
}
