/*
 * Fixes a pulse's text, material reference, target value and durations at construction, leaving
 * currentValue and originalColor writable while it runs.
 */
using Fathom.Engine.Drawing;

namespace Fathom.Game.Presentation;

/// <summary>What the tweens of one currency pulse share until they end.</summary>
public sealed class CurrencyPulse
{
    public const float DefaultPulseDuration = 0.9f;
    public const float DefaultColorDuration = 0.85f;

    public CurrencyPulse(ITextComponent currencyText, int newValue)
    {
        this.currencyText = currencyText;
        this.newValue = newValue;
        textMaterial = currencyText.Material;
    }

    public readonly ITextComponent currencyText;
    public readonly int newValue;
    /// <summary>
    /// The constructor leaves this at zero; a count from another amount must set it first.
    /// </summary>
    public int currentValue;
    public readonly Material textMaterial;
    public Color originalColor;
    public readonly float pulseDuration = DefaultPulseDuration;
    public readonly float colorDuration = DefaultColorDuration;
}
