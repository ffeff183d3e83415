using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;

namespace Fathom.Game.Gameplay;

/// <summary>The bobber above the hook: shows how many more fish the hook takes and pulses at a catch.</summary>
public sealed class BobberView : Component
{
    public const float PulseDuration = 0.5f;

    [RequireReference] public TextMesh? _spaceText;
    public float attachOffsetY = 0.8f;
    public Transform? _attachTarget;

    public void Initialize(Transform attachTarget) => _attachTarget = attachTarget;

    public void ToggleBobber() => SceneObject.SetActive(!SceneObject.ActiveSelf);

    public void RefreshSpaceText(int currentSpace)
    {
        if (_spaceText != null) _spaceText.Content = currentSpace.ToString("N0", CultureInfo.CurrentCulture);
    }

    /// <summary>Grows by a fifth with back-out, then returns with back-in to the scale it had when the pulse began.</summary>
    public void Pulse()
    {
        var originalScale = Transform.LocalScale;
        Transform.TweenLocalScale(originalScale * 1.2f, PulseDuration * 0.5f).SetEase(Ease.OutBack)
            .OnComplete(() => Transform.TweenLocalScale(originalScale, PulseDuration * 0.5f).SetEase(Ease.InBack));
    }

    protected override void LateUpdate()
    {
        if (_attachTarget is null) return;
        var p = _attachTarget.Position;
        Transform.Position = new Vector3(p.X, p.Y + attachOffsetY, 0f);
    }
}
