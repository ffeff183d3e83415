using System.Collections;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

/// <summary>
/// A ring of coins that bursts out of a UI element and fades: the purchase's "kaching". Each coin is a
/// short-lived image under the element; nothing else changes.
/// </summary>
public sealed class CoinBurst : Component
{
    public const int Coins = 10;
    public const float Seconds = 0.55f;
    public const float Reach = 190f;

    public Sprite? _coin;

    private readonly List<(Image Image, RectTransform Rect)> _flying = new(Coins);

    /// <summary>Where coin i of n flies to, from the element's centre, after the fraction t of the burst.</summary>
    public static Vector2 Offset(int i, int n, float t)
    {
        var angle = MathF.PI * 2f * i / n + 0.3f;
        var eased = 1f - (1f - t) * (1f - t);
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (Reach * eased) + new Vector2(0f, 120f * t * t);
    }

    public void Play()
    {
        if (_coin == null || GetComponent<RectTransform>() is not { } rect) return;
        var centre = new Vector2(rect.SizeDelta.X / 2, rect.SizeDelta.Y / 2);
        StopAllRoutines();
        Clear();
        var coins = _flying;
        for (var i = 0; i < Coins; i++)
            coins.Add(UiCoin.Spawn(Scene, "Burst coin", Transform, _coin, 64, centre));
        StartRoutine(Fly(coins, centre));
    }

    private IEnumerator Fly(List<(Image Image, RectTransform Rect)> coins, Vector2 centre)
    {
        var elapsed = 0f;
        while (elapsed < Seconds)
        {
            var t = elapsed / Seconds;
            for (var i = 0; i < coins.Count; i++)
            {
                coins[i].Rect.AnchoredPosition = centre + Offset(i, coins.Count, t);
                coins[i].Image.Color = Color.White.WithAlpha(t < 0.6f ? 1f : 1f - (t - 0.6f) / 0.4f);
            }
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        Clear();
    }

    // A menu that closes mid-burst takes its coins with it: none wait, frozen, for the next time it opens.
    protected override void OnDisable()
    {
        StopAllRoutines();
        Clear();
    }

    private void Clear()
    {
        foreach (var (image, _) in _flying)
            if (!image.SceneObject.IsDestroyed) SceneObject.Scene?.Destroy(image.SceneObject);
        _flying.Clear();
    }
}
