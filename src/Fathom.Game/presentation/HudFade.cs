using Fathom.Engine.UI;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Presentation;

/// <summary>
/// Shows the run display's numbers only while the hook travels: they fade out while it drops and while it is
/// reeled up, when the view passes the boat and the rod they would cover. Looks only: which screen is shown
/// stays the screens' decision.
/// </summary>
public sealed class HudFade : Component
{
    public const float FadeSeconds = 0.25f;

    public CanvasGroup? _group;
    private PlayerView? _hook;

    // The run display comes up as the hook starts to drop: hidden from its first frame, not faded out.
    protected override void OnEnable()
    {
        if (_group != null) _group.Alpha = Target();
    }

    protected override void LateUpdate()
    {
        if (_group == null) return;
        var target = Target();
        var step = Time.UnscaledDeltaTime / FadeSeconds;
        _group.Alpha = _group.Alpha < target ? MathF.Min(target, _group.Alpha + step) : MathF.Max(target, _group.Alpha - step);
    }

    // Without a hook (a preview of the screens) the numbers simply show.
    private float Target()
    {
        _hook ??= SceneObject.Scene?.FindWithTag("Player")?.GetComponent<PlayerView>();
        return _hook == null || _hook.IsTravelling ? 1f : 0f;
    }
}
