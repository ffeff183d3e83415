namespace Fathom.Engine.UI;

/// <summary>
/// Switches interaction, pointer hits and opacity for a whole branch of the UI (its object and everything
/// under it). Nested groups multiply their alphas and AND their flags; a disabled group has no effect.
/// A branch that does not block raycasts is invisible to presses (they go to what lies below); a branch
/// that is not interactable still takes presses (so gameplay does not get them) but its buttons do nothing.
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The combined effect of every enabled group on an object and above it.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Effective(SceneObject obj)
    {
        var alpha = 1f;
        bool interactable = true, blocks = true;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
            {
                if (c is not CanvasGroup { Enabled: true } g) continue;
                alpha *= g.Alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
            }
        }
        return (alpha, interactable, blocks);
    }
}
