using System.Collections;
using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;

namespace Fathom.Game.Presentation;

/// <summary>
/// Catches in quick succession earn a word over the catch: "Combo x2!", "Combo x3!"... Looks only: no value
/// changes. The word pops in, holds, then rises and fades.
/// </summary>
public sealed class ComboWord : Component
{
    /// <summary>Seconds within which the next catch keeps the combo going.</summary>
    public const float Window = 1.2f;
    public const float ShowSeconds = 0.9f;

    public Text? _word;

    private float _lastCatch = float.NegativeInfinity;
    private int _streak;
    private Routine? _showing;

    public int Streak => _streak;

    /// <summary>The word for a streak of catches, or null below two.</summary>
    public static string? WordFor(int streak) =>
        streak < 2 ? null : string.Create(CultureInfo.InvariantCulture, $"Combo x{streak}!");

    protected override void Awake() => EventService.Item.OnItemCollected.Subscribe(OnCatch);

    private void OnCatch(Component sender, ItemType type, Vector2 at)
    {
        if (type == ItemType.Tier0) return;
        var now = Time.UnscaledTimeSinceStart;
        _streak = now - _lastCatch <= Window ? _streak + 1 : 1;
        _lastCatch = now;
        if (WordFor(_streak) is not { } word || _word == null) return;
        var camera = Camera.MainOf(Scene);
        var screen = camera?.WorldToScreen(new Vector3(at, 0f)) ?? ReferenceScreen.Bounds.Center;
        if (_showing != null) _showing.Stop();
        _showing = StartRoutine(Show(word, screen));
    }

    private IEnumerator Show(string word, Vector2 screen)
    {
        var text = _word!;
        text.Content = word;
        var rect = text.GetComponent<RectTransform>();
        var x = Math.Clamp(screen.X, 260f, ReferenceScreen.Width - 260f);
        var y = Math.Clamp(screen.Y - 170f, 360f, ReferenceScreen.Height - 360f);
        text.SceneObject.SetActive(true);
        var elapsed = 0f;
        while (elapsed < ShowSeconds)
        {
            var t = elapsed / ShowSeconds;
            // Pop to 1.15 in the first fifth, settle at 1; drift up and fade in the last half.
            var scale = t < 0.2f ? 0.6f + 0.55f * (t / 0.2f) : MathF.Max(1f, 1.15f - (t - 0.2f) * 0.75f);
            if (rect != null) rect.AnchoredPosition = new Vector2(x, y - MathF.Max(0f, t - 0.5f) * 120f);
            text.Transform.LocalScale = new Vector3(scale, scale, 1f);
            text.Color = text.Color.WithAlpha(t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.5f);
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        text.SceneObject.SetActive(false);
        _showing = null;
    }
}
