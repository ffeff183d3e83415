
namespace Fathom.Game.Gameplay;

/// <summary>On the floating value text; its animation removes the text at the end.</summary>
public sealed class TextMeshView : Component
{
    public void DestroySelf() => SceneObject.Scene?.Destroy(SceneObject);
}
