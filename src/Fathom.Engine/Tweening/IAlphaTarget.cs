namespace Fathom.Engine.Tweening;

/// <summary>A component with an opacity a <see cref="FadeAnimation"/> can drive when there is no canvas group.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
