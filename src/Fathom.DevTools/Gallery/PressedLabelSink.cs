using System.Numerics;
using Fathom.Engine.UI;

namespace Fathom.DevTools.Gallery;

/// <summary>
/// Moves a button's label down with the face while it is pressed. The baked pressed sprite already shows the
/// face lower and darker, so the button itself is set not to sink or darken; only the label needs to follow.
/// </summary>
internal sealed class PressedLabelSink : Component
{
    private Vector2 _rest;
    private bool _captured;

    public Button? Button { get; set; }
    public RectTransform? Label { get; set; }
    public float Depth { get; set; } = 6;

    protected override void LateUpdate()
    {
        if (Button is not { } button || Label is not { } label) return;
        if (!_captured)
        {
            _rest = label.AnchoredPosition;
            _captured = true;
        }
        label.AnchoredPosition = button.State == ButtonState.Pressed ? _rest + new Vector2(0, Depth) : _rest;
    }
}
