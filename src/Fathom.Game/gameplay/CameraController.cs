using Fathom.Game.Configs;
using Fathom.Game.Foundation;

namespace Fathom.Game.Gameplay;

/// <summary>Sets the camera up and sends it home when the player goes back to the menu.</summary>
public sealed class CameraController : Component
{
    [RequireReference] public CameraMovementConfig? _cameraMovementConfig;
    [RequireReference] public CameraView? _cameraView;

    protected override void Awake()
    {
        if (_cameraView is null || _cameraMovementConfig is null)
            throw new InvalidOperationException($"{nameof(CameraController)} '{Name}' needs its camera view and config");
        _cameraView.Initialize(_cameraMovementConfig);
    }

    protected override void OnEnable() => EventService.UI.OnBackToMenu.Subscribe(ReturnToOrignialPos);

    public void ReturnToOrignialPos(Component sender) => _cameraView?.ReturnToOriginalPos();
}
