using System.Numerics;
using Fathom.Game.Configs;

namespace Fathom.Game.Gameplay;

/// <summary>Follows the hook's depth, vertically only and only below the surface line.</summary>
public sealed class CameraView : Component
{
    public static readonly Vector3 OriginalPosition = new(0f, 0f, -10f);

    private CameraMovementConfig? _cameraMovementConfig;
    private Transform? _followTarget;

    public Transform? FollowTarget => _followTarget;

    public void Initialize(CameraMovementConfig cameraMovementConfig)
    {
        _cameraMovementConfig = cameraMovementConfig;
        _followTarget = SceneObject.Scene?.FindWithTag(ItemView.PlayerTag)?.Transform;
    }

    public void ReturnToOriginalPos() => Transform.Position = OriginalPosition;

    // After the frame's movement, so the camera sees where the hook went this frame.
    protected override void LateUpdate()
    {
        if (_followTarget is null || _cameraMovementConfig is null) return;
        var y = _followTarget.Position.Y + _cameraMovementConfig.MovementProperties.FollowOffsetY;
        if (y < 0f) Transform.Position = new Vector3(0f, y, -10f);
    }
}
