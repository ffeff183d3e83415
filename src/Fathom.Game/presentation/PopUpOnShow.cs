using System.Collections;
using Fathom.Engine.Tweening;
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

/// <summary>
/// The house entrance of a screen or overlay: each time its object is shown, the card springs from 0.85 to
/// full size and a group fades in (after an optional delay, so a short busy moment does not flash).
/// With a <see cref="Hold"/>, the whole object stays unseen and untouchable for that long first, so what
/// brought it up can be seen; whatever runs on the object (its timers) runs from the moment it is shown.
/// </summary>
public sealed class PopUpOnShow : Component
{
    public Transform? Card;
    public CanvasGroup? Group;
    public float FadeDelay;
    public float Hold;

    private Routine? _holding;
    private CanvasGroup? _whole;

    public bool Holding => _holding != null;

    protected override void OnEnable()
    {
        if (SceneObject.Scene is null) return;
        if (Hold > 0 && SceneObject.GetComponent<CanvasGroup>() is { } whole)
        {
            _whole = whole;
            SetSeen(whole, false);
            _holding = StartRoutine(EnterAfterHold(whole));
            return;
        }
        Enter();
    }

    protected override void OnDisable()
    {
        if (_holding == null || _whole == null) return;
        _holding.Stop();
        _holding = null;
        SetSeen(_whole, true);
    }

    private IEnumerator EnterAfterHold(CanvasGroup whole)
    {
        var left = Hold;
        while (left > 0f)
        {
            yield return null;
            left -= Time.UnscaledDeltaTime;
        }
        _holding = null;
        SetSeen(whole, true);
        PopUpMotion.FadeIn(whole);
        Enter();
    }

    private void Enter()
    {
        if (Card != null) PopUpMotion.PopIn(Card);
        if (Group != null)
        {
            var fade = PopUpMotion.FadeIn(Group);
            if (FadeDelay > 0) fade.SetDelay(FadeDelay);
        }
    }

    private static void SetSeen(CanvasGroup group, bool seen)
    {
        group.Alpha = seen ? 1f : 0f;
        group.BlocksRaycasts = seen;
        group.Interactable = seen;
    }
}
