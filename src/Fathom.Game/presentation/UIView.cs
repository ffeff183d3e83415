using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;

namespace Fathom.Game.Presentation;

/// <summary>
/// The screen controller's toolkit: shows and hides UI, switches canvases' touches, stacks and fades
/// overlays, writes numbers in the game's format, runs busy-aware countdowns and animates currency counters.
/// It keeps no state of its own.
/// </summary>
public sealed partial class UIView : Component
{
    public const string CurrencyTag = "<sprite=1>";
    public static readonly Color PulseGain = new(0.2f, 1f, 0.2f, 1f);
    public static readonly Color PulseLoss = new(1f, 0.2f, 0.2f, 1f);

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Views);

    public void Show(params SceneObject[] gameobjects)
    {
        foreach (var o in gameobjects) o.SetActive(true);
    }

    public void Hide(params SceneObject[] gameobjects)
    {
        foreach (var o in gameobjects) o.SetActive(false);
    }

    public void ShowHideViaStatus(bool status, params SceneObject[] gameobjects)
    {
        foreach (var o in gameobjects) o.SetActive(status);
    }

    public void RaycastOn(params Canvas[] screens)
    {
        foreach (var s in screens) HitTester(s).Enabled = true;
    }

    public void RaycastOff(params Canvas[] screens)
    {
        foreach (var s in screens) HitTester(s).Enabled = false;
    }

    /// <summary>True blocks the canvases' touches, false lets them through.</summary>
    public void RaycastViaStatus(bool status, params Canvas[] screens)
    {
        foreach (var s in screens) HitTester(s).Enabled = !status;
    }

    public void ButtonInteractableState(bool status, params SceneObject[] buttons)
    {
        foreach (var b in buttons)
            (b.GetComponent<Button>() ?? throw new InvalidOperationException($"'{b.Name}' has no button")).Interactable = status;
    }

    /// <summary>Opens a closed overlay over the lower canvas, or closes an open one (through its fade when asked).</summary>
    public void ToggleOnTop(Canvas targetCanvas, Canvas lowerCanvas, bool offTween)
    {
        var open = targetCanvas.SceneObject.ActiveSelf;
        if (open && offTween) FadeOff(targetCanvas);
        else ShowHideViaStatus(!open, targetCanvas.SceneObject);
        RaycastViaStatus(!open, lowerCanvas);
    }

    /// <summary>Plays the canvas's own fade; at its end the canvas is hidden, made opaque and touchable again.</summary>
    public void FadeOff(Canvas canvas)
    {
        _tolviDebug?.Log("FadeOff called on " + canvas.Name, this);
        RaycastOff(canvas);
        if (TweenAnimation.FirstOfKind(canvas.SceneObject, TweenAnimationKind.Fade) is not { } fade)
        {
            EngineLog.LogError("No Fade Off animation found on " + canvas.Name + ", but you're trying to play it", canvas);
            return;
        }
        fade.OnComplete = () =>
        {
            fade.Rewind();
            RaycastOn(canvas);
            Hide(canvas.SceneObject);
        };
        fade.Play();
    }

    /// <summary>Writes a string as it is and a number in the locale's grouped whole-number form.</summary>
    public void SetText(ITextComponent? target, object text)
    {
        if (target is null || target is Component { SceneObject.IsDestroyed: true }) return;
        target.Content = text switch
        {
            string s => s,
            IFormattable f when IsNumber(f) => f.ToString("N0", CultureInfo.CurrentCulture),
            _ => text.ToString() ?? "",
        };
    }

    /// <summary>A routine that drains the meter over the duration (frame time, standing still while busy), then calls back.</summary>
    public IEnumerator DepleteMeter(Image meter, float duration, Action? onComplete) => new TimedCountdown(meter, duration, onComplete);

    /// <summary>A routine that waits the seconds (frame time, standing still while busy), then calls back.</summary>
    public IEnumerator StandBy(float seconds, Action? onComplete) => new TimedCountdown(null, seconds, onComplete);

    /// <summary>The digits of the text with rich-text tags removed.</summary>
    public static string CleanToNumbersOnly(string input)
    {
        var stripped = TagPattern().Replace(input, "");
        var digits = new StringBuilder(stripped.Length);
        foreach (var c in stripped)
            if (char.IsDigit(c)) digits.Append(c);
        return digits.ToString();
    }

    /// <summary>The number shown as a counter: the currency icon, then the grouped value.</summary>
    public static string CurrencyText(int value) => CurrencyTag + Grouped(value);

    public static string Grouped(int value) => value.ToString("N0", CultureInfo.CurrentCulture);

    private static bool IsNumber(object value) =>
        value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;

    [GeneratedRegex("<.*?>")]
    private static partial Regex TagPattern();

    private static GraphicRaycaster HitTester(Canvas canvas) =>
        canvas.Raycaster ?? throw new InvalidOperationException($"canvas '{canvas.Name}' has no hit-tester");
}
