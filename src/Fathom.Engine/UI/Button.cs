using Fathom.Engine.Drawing;

namespace Fathom.Engine.UI;

/// <summary>
/// A pressable control. A click fires when a press that began on the button is released over it while it
/// is interactable (its flag, and every canvas group above it). Looks: pressed sinks by
/// <see cref="PressedOffset"/> pixels and darkens its branch; disabled greys its branch out at half opacity.
/// Optional sprites replace the target image's sprite in those states. The target image, or any raycast
/// target under the button, takes the hit.
/// </summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Called in order on every click. An exception in one is logged and the rest still run.</summary>
    public List<Action> OnClick { get; } = new();

    /// <summary>The image whose sprite the states swap; defaults to the image on the button's object.</summary>
    public Image? TargetGraphic { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    public float PressedOffset { get; set; } = 6;
    public float PressedBrightness { get; set; } = 0.85f;
    public float DisabledAlpha { get; set; } = 0.5f;

    /// <summary>A press that began on this button is still down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>The held pointer is still over the button.</summary>
    public bool IsPointerInside { get; internal set; }

    /// <summary>Interactable, enabled, active, and every canvas group above lets it interact.</summary>
    public bool IsInteractableInHierarchy => Interactable && IsActiveAndEnabled && CanvasGroup.Effective(SceneObject).Interactable;

    public ButtonState State =>
        !IsInteractableInHierarchy ? ButtonState.Disabled
        : IsPressed && IsPointerInside ? ButtonState.Pressed
        : ButtonState.Normal;

    public Image? Target => TargetGraphic ?? GetComponent<Image>();

    /// <summary>Runs the click callbacks, as a completed press does.</summary>
    internal void InvokeClick()
    {
        foreach (var action in OnClick.ToArray())
        {
            try { action(); }
            catch (Exception e) { EngineLog.LogException(e, this); }
        }
    }

    protected internal override void OnDisable()
    {
        IsPressed = false;
        IsPointerInside = false;
    }
}
