namespace Fathom.Engine.Tweening;

/// <summary>What a designer-made animation changes.</summary>
public enum TweenAnimationKind
{
    Move = 0,
    Scale = 1,
    Fade = 2,
}
