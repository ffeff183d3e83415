using System.Collections;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

/// <summary>
/// When the end screen gives way to the menu, a stream of coins flies along an arc from the payout to the
/// currency counter, which then counts up. Looks only: it watches which screens show and changes none.
/// </summary>
public sealed class PayoutCoins : Component
{
    public const int Coins = 8;
    public const float FlightSeconds = 0.6f;
    public const float Stagger = 0.05f;

    public Canvas? _end, _menu;
    public RectTransform? _from, _to;
    public Sprite? _coin;

    private bool _menuWasShown = true;

    /// <summary>A point on the arc from a to b after the fraction t, bowed sideways by the bow.</summary>
    public static Vector2 Arc(Vector2 a, Vector2 b, float t, float bow)
    {
        var control = (a + b) / 2 + new Vector2(bow, 0f);
        var u = 1f - t;
        return u * u * a + 2f * u * t * control + t * t * b;
    }

    protected override void LateUpdate()
    {
        if (_menu == null || _end == null) return;
        var menuShown = _menu.SceneObject.ActiveInHierarchy;
        if (menuShown && !_menuWasShown && _end.SceneObject.ActiveInHierarchy && _from != null && _to != null && _coin != null)
            StartRoutine(Fly(_from.ScreenCenter, _to.ScreenCenter));
        _menuWasShown = menuShown;
    }

    private IEnumerator Fly(Vector2 from, Vector2 to)
    {
        var coins = new List<(Image Image, RectTransform Rect)>(Coins);
        for (var i = 0; i < Coins; i++)
        {
            var coin = UiCoin.Spawn(Scene, "Payout coin", Transform, _coin, 72, from);
            coin.Image.Color = Color.White.WithAlpha(0f);
            coins.Add(coin);
        }
        var elapsed = 0f;
        var total = FlightSeconds + Stagger * (Coins - 1);
        while (elapsed < total)
        {
            for (var i = 0; i < coins.Count; i++)
            {
                var t = Math.Clamp((elapsed - i * Stagger) / FlightSeconds, 0f, 1f);
                var eased = t * t * (3f - 2f * t);
                coins[i].Rect.AnchoredPosition = Arc(from, to, eased, (i % 2 == 0 ? 1f : -1f) * (140f + 20f * i));
                coins[i].Image.Color = Color.White.WithAlpha(t <= 0f || t >= 1f ? 0f : 1f);
            }
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        foreach (var (image, _) in coins) Scene.Destroy(image.SceneObject);
    }
}
