using Fathom.Engine.Assets;

namespace Fathom.Game.Configs;

/// <summary>How the camera follows the hook's depth.</summary>
public sealed class CameraMovementConfig : ITuningAsset
{
    public CameraMovementProperties MovementProperties = new();

    public void Validate(AssetValidator check) => check.Nested(nameof(MovementProperties), MovementProperties);
}

public sealed class CameraMovementProperties : ITuningAsset
{
    /// <summary>Added to the hook's y to give the camera's y.</summary>
    public float FollowOffsetY;
    /// <summary>Carried for designers; the camera jumps to its follow point every frame.</summary>
    public bool Smoothing;
    public float SmoothingSpeed;

    public void Validate(AssetValidator check)
    {
        check.Finite(FollowOffsetY, nameof(FollowOffsetY));
        check.Finite(SmoothingSpeed, nameof(SmoothingSpeed));
    }
}
