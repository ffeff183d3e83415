using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;

namespace Fathom.Game.Presentation;

// The animated currency counter: a scale pulse, a green or red flash and a fast count to the new value.
public sealed partial class UIView
{
    public void PulseCurrency(ITextComponent currencyText, int newValue)
    {
        var pulse = new CurrencyPulse(currencyText, newValue);
        var digits = CleanToNumbersOnly(currencyText.Content);
        currencyText.Content = digits;
        pulse.currentValue = int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var shown) ? shown : 0;
        var material = pulse.textMaterial;
        pulse.originalColor = RestingColor(material);
        if (pulse.currentValue == newValue)
        {
            currencyText.Content = CurrencyTag + digits;
            return;
        }

        var tweens = TweenSystem.For(Scene);
        var transform = currencyText.Transform;
        // An earlier pulse of the same text gives way; its count (which has no target) runs on.
        tweens.Kill(transform);
        tweens.Kill(material);
        transform.LocalScale = Vector3.One;

        transform.TweenLocalScale(1.3f, pulse.pulseDuration * 0.4f).SetEase(Ease.OutBack)
            .OnComplete(() => transform.TweenLocalScale(1f, pulse.pulseDuration * 0.6f).SetEase(Ease.InBack));

        var flash = newValue > pulse.currentValue ? PulseGain : PulseLoss;
        tweens.TweenColor(material, FaceColor(material), SetFaceColor(material), flash, pulse.colorDuration * 0.2f)
            .OnComplete(() => tweens.TweenColor(material, FaceColor(material), SetFaceColor(material), pulse.originalColor, pulse.colorDuration * 0.6f));

        tweens.TweenInt(null, () => pulse.currentValue, v =>
            {
                pulse.currentValue = v;
                currencyText.Content = CurrencyText(v);
            }, newValue, pulse.colorDuration * 0.8f)
            .SetEase(Ease.OutExpo)
            .OnComplete(() =>
            {
                pulse.currentValue = pulse.newValue;
                currencyText.Content = CurrencyText(pulse.currentValue);
            });
    }

    // The colour a counter rests at, taken before its first pulse: a pulse that cuts into another's flash would
    // otherwise take the flash colour for the resting one and stay green or red.
    private readonly Dictionary<Material, Color> _restingColors = new();

    private Color RestingColor(Material material)
    {
        if (!_restingColors.TryGetValue(material, out var color))
            _restingColors[material] = color = material.GetColor(Material.FaceColorProperty);
        return color;
    }

    private static Func<Color> FaceColor(Material m) => () => m.GetColor(Material.FaceColorProperty);

    private static Action<Color> SetFaceColor(Material m) => c => m.SetColor(Material.FaceColorProperty, c);
}
