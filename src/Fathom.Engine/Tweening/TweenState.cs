namespace Fathom.Engine.Tweening;

/// <summary>Where a tween is in its life. A tween never leaves Completed or Killed.</summary>
public enum TweenState
{
    Playing = 0,
    Completed = 1,
    Killed = 2,
}
