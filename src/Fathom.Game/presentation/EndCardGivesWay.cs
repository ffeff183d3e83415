using Fathom.Engine.Tweening;
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

/// <summary>
/// When the end screen starts to fade off (its hit-tester goes off as the fade starts), the card is gone at once:
/// only the screen's tint fades over the menu coming in, so the card never shows through it. The card's own
/// entrance brings it back the next time the end screen opens.
/// </summary>
public sealed class EndCardGivesWay : Component
{
    public CanvasGroup? _card;

    protected override void LateUpdate()
    {
        if (_card is null || _card.Alpha == 0f || GetComponent<Canvas>()?.Raycaster is not { Enabled: false }) return;
        SceneObject.Scene?.FindSystem<TweenSystem>()?.Kill(_card);
        _card.Alpha = 0f;
    }
}
