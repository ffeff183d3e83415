using Fathom.Engine.Assets;
using Fathom.Engine.Tweening;

namespace Fathom.Game.Configs;

/// <summary>The hook's paths, steering and rise.</summary>
public sealed class PlayerMovementConfig : ITuningAsset
{
    public PathProperties PathProp = new();
    public InputProperties InputProp = new();
    public TravelProperties TravelProp = new();

    public void Validate(AssetValidator check)
    {
        check.Nested(nameof(PathProp), PathProp);
        check.Nested(nameof(InputProp), InputProp);
        check.Nested(nameof(TravelProp), TravelProp);
    }
}

public sealed class PathProperties : ITuningAsset
{
    /// <summary>Seconds a path takes.</summary>
    public float AutoPathDuration;
    public Ease AutoPathEase;

    public void Validate(AssetValidator check)
    {
        check.AtLeastZero(AutoPathDuration, nameof(AutoPathDuration));
        check.Known(AutoPathEase, nameof(AutoPathEase));
    }
}

public sealed class InputProperties : ITuningAsset
{
    /// <summary>The hook's sideways bounds in world x; steering slows it into either edge and never past it.</summary>
    public FloatRange HorizontalRange = new(-2.3f, 2.3f);
    /// <summary>World units per second of sideways speed per screen pixel per frame of smoothed drag.</summary>
    public float HorizontalSpeed;
    /// <summary>Bounds of the tilt, in degrees.</summary>
    public FloatRange RotationRange = new(0f, 0f);
    /// <summary>How fast the hook turns toward its tilt, per second.</summary>
    public float RotationSpeed;
    /// <summary>Degrees of tilt per world unit per second of sideways speed.</summary>
    public float RotationReactivity;
    /// <summary>Smoothing rate of the drag and of the sideways speed, per second.</summary>
    public float InterpolationSpeed;
    /// <summary>Reference pixels per second a held arrow or A/D key counts as drag (at 60 frames a second, /60 per frame).</summary>
    public float KeyboardDragSpeed;

    public void Validate(AssetValidator check)
    {
        check.Ordered(HorizontalRange, nameof(HorizontalRange));
        check.Finite(HorizontalSpeed, nameof(HorizontalSpeed));
        check.Ordered(RotationRange, nameof(RotationRange));
        check.AtLeastZero(RotationSpeed, nameof(RotationSpeed));
        check.Finite(RotationReactivity, nameof(RotationReactivity));
        check.AtLeastZero(InterpolationSpeed, nameof(InterpolationSpeed));
        check.AtLeastZero(KeyboardDragSpeed, nameof(KeyboardDragSpeed));
    }
}

public sealed class TravelProperties : ITuningAsset
{
    /// <summary>Seconds to build up to full upward speed.</summary>
    public float AccelerationDuration;
    /// <summary>Full upward speed in world units per second.</summary>
    public float VerticalSpeed;
    /// <summary>World y of the level's top line.</summary>
    public float OutOfLevelY;

    public void Validate(AssetValidator check)
    {
        check.AtLeastZero(AccelerationDuration, nameof(AccelerationDuration));
        // A hook that never rises never reaches the top line, and the run would never end.
        check.AboveZero(VerticalSpeed, nameof(VerticalSpeed));
        check.Finite(OutOfLevelY, nameof(OutOfLevelY));
    }
}
