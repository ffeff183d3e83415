using Fathom.Engine.Tweening;
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

/// <summary>
/// The house entrance of a screen or overlay: each time its object is shown, the card springs from 0.85 to
/// full size and a group fades in (after an optional delay, so a short busy moment does not flash).
/// </summary>
public sealed class PopUpOnShow : Component
{
    public Transform? Card;
    public CanvasGroup? Group;
    public float FadeDelay;

    protected override void OnEnable()
    {
        if (SceneObject.Scene is null) return;
        if (Card != null) PopUpMotion.PopIn(Card);
        if (Group != null)
        {
            var fade = PopUpMotion.FadeIn(Group);
            if (FadeDelay > 0) fade.SetDelay(FadeDelay);
        }
    }
}
