/*
 * Shows one full-screen ad at a time on a canvas that Build makes once, hidden, and Show fills and
 * reuses. Update runs the countdown, raises RewardEarned when a rewarded one ends, and redraws
 * through Refresh, which also decides whether the close button is there. Presses are read after
 * that, and a permitted close hides the panel and raises Closed. The panel neither pauses the game
 * nor tracks ad units; whoever calls Show does that by listening to its events.
 */
using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Services.Sdk;

namespace Fathom.Game.Services.StandIns;

/// <summary>
/// The full-screen ad: an advertiser's card over the whole window, above every other canvas, with a countdown
/// in real (unscaled) time. A rewarded ad earns its reward when the countdown reaches 0; closing it earlier
/// earns nothing. An interstitial can be closed once its countdown has run. It takes its own presses while the
/// game's UI input is off, so a busy overlay never locks its close button.
/// </summary>
public sealed class AdPanel : Component
{
    public const int CanvasSortOrder = 30000;
    public const string CloseButtonName = "AdCloseButton";
    public const string CallToActionName = "AdCallToAction";

    private readonly List<Button> _buttons = new();
    private OverlayInput? _input;
    private Text? _consentLabel, _countdown, _advertiser, _tagline, _status, _callToActionLabel;
    private Image? _art, _artBack, _meter;
    private SceneObject? _meterBack;
    private SceneObject? _countdownBadge;
    private Button? _close;
    private CanvasGroup? _closeGroup;
    private StandInUi? _ui;
    /// <summary>
    /// The countdown's full length, which Refresh divides by to fill the meter. Show keeps it above
    /// 0.
    /// </summary>
    private float _total;
    /// <summary>
    /// Set once per ad, when the countdown ends. It decides whether a reward counts as earned,
    /// whether an interstitial can be closed, and whether the badge and meter are hidden.
    /// </summary>
    private bool _countdownDone;

    /// <summary>The rewarded countdown reached 0 (rewarded ads only).</summary>
    public event Action? RewardEarned;

    /// <summary>The player closed the ad; true when a rewarded ad's reward had been earned.</summary>
    public event Action<bool>? Closed;

    public event Action? Clicked;

    public AdFormat Format { get; private set; }
    public AdCreative? Creative { get; private set; }
    public bool IsShowing => SceneObject.ActiveSelf;

    /// <summary>Seconds left on the countdown (0 once it has run).</summary>
    public float Remaining { get; private set; }

    /// <summary>
    /// False for an interstitial even after its countdown, so closing one reports no reward.
    /// </summary>
    public bool RewardWasEarned => Format == AdFormat.Rewarded && _countdownDone;

    /// <summary>Whether the close button takes a press now.</summary>
    public bool CanClose => IsShowing && _close is { SceneObject.ActiveSelf: true };

    public Text? StatusText => _status;
    public Text? CountdownText => _countdown;

    internal static AdPanel Build(StandInUi ui)
    {
        var root = ui.Canvas("AdPanel", CanvasSortOrder);
        var panel = root.AddComponent<AdPanel>();
        panel._ui = ui;
        panel._input = new OverlayInput(ui.Scene);
        ui.Box(ui.Stretch("AdBackdrop", root), Color.FromHex("#241552"));

        var bar = ui.Rect("AdTopBar", root, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, 170));
        ui.Box(bar, Palette.Purple);
        var badge = ui.Rect("AdBadge", bar, new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(116, 76));
        ui.Box(badge, Palette.Cream, SpriteNames.WhiteRound);
        ui.Label(ui.Stretch("AdBadgeLabel", badge), "AD", 44, Palette.Navy, TextFont.Display);
        panel._consentLabel = ui.Label(ui.Rect("AdConsentLabel", bar, new Vector2(0, 0.5f), new Vector2(196, 0), new Vector2(520, 80)),
            "", 38, Color.White, alignment: TextAnchor.MiddleLeft);
        panel._countdownBadge = ui.Rect("AdCountdown", bar, new Vector2(1, 0.5f), new Vector2(-188, 0), new Vector2(124, 124));
        ui.Box(panel._countdownBadge, Palette.Cream, SpriteNames.WhiteRound);
        panel._countdown = ui.Label(ui.Stretch("AdCountdownLabel", panel._countdownBadge), "", 68, Palette.Navy, TextFont.Display);
        panel._countdown.Tabular = true;

        var close = ui.Rect(CloseButtonName, bar, new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(124, 124));
        ui.Box(close, Palette.Cream, SpriteNames.WhiteRound);
        var closeIcon = ui.Rect("AdCloseIcon", close, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84));
        // Without the sprite in the atlas, the button gets a plain letter, so it stays
        // recognisable.
        if (ui.Sprite(SpriteNames.Close) is { } closeSprite) closeIcon.AddComponent<Image>().Sprite = closeSprite;
        else ui.Label(closeIcon, "X", 64, Palette.Navy, TextFont.Display);
        panel._close = close.AddComponent<Button>();
        panel._close.OnClick.Add(panel.CloseByPlayer);
        panel._closeGroup = close.AddComponent<CanvasGroup>();

        var card = ui.Rect("AdCard", root, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(900, 1120));
        ui.Box(card, Palette.Cream, SpriteNames.Panel);
        var artBack = ui.Rect("AdArtBack", card, new Vector2(0.5f, 0), new Vector2(0, 70), new Vector2(520, 520));
        panel._artBack = ui.Box(artBack, Color.White, SpriteNames.WhiteRound, raycast: false);
        panel._art = ui.Rect("AdArt", artBack, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 420)).AddComponent<Image>();
        panel._art.RaycastTarget = false;
        panel._advertiser = ui.Label(ui.Rect("AdAdvertiser", card, new Vector2(0.5f, 0), new Vector2(0, 620), new Vector2(820, 140)),
            "", 88, Palette.Navy, TextFont.Display);
        panel._tagline = ui.Label(ui.Rect("AdTagline", card, new Vector2(0.5f, 0), new Vector2(0, 770), new Vector2(800, 140)),
            "", 48, Palette.Navy);
        var cta = ui.Button(CallToActionName, card, new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(640, 170),
            SpriteNames.ButtonColor.Purple, "", Palette.Purple);
        // Relies on the button's first child holding its label; if the button helper adds another
        // child before it, this finds the wrong object.
        panel._callToActionLabel = cta.SceneObject.Transform.Children[0].SceneObject.GetComponent<Text>();
        // A click is only reported: the ad stays up and the countdown goes on.
        cta.OnClick.Add(() => panel.Clicked?.Invoke());

        var meterBack = panel._meterBack = ui.Rect("AdMeterBack", root, new Vector2(0.5f, 1), new Vector2(0, -236), new Vector2(900, 64));
        ui.Box(meterBack, Palette.Navy, SpriteNames.MeterBack);
        panel._meter = ui.Box(ui.Stretch("AdMeterFill", meterBack, 8, 8, 8, 8), Palette.Purple, SpriteNames.WhiteRound, raycast: false);
        panel._status = ui.Label(ui.Rect("AdStatus", root, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(1000, 96)),
            "", 48, Color.White, outline: true);

        // Update passes just these buttons to the panel's own input, so a new button on this
        // canvas must be added here to react to presses.
        panel._buttons.Add(panel._close);
        panel._buttons.Add(cta);
        // Starts hidden; Show activates the object again.
        root.SetActive(false);
        return panel;
    }

    /// <summary>Takes over the window with the creative; the countdown runs for <paramref name="seconds"/>.</summary>
    public void Show(AdFormat format, AdCreative creative, bool personalised, float seconds)
    {
        Format = format;
        Creative = creative;
        // An interstitial may have a wait of 0 seconds. The floor turns 0 / 0 in the meter into 0
        // / 0.001, which is 0.
        _total = Math.Max(seconds, 0.001f);
        Remaining = seconds;
        _countdownDone = false;
        _input?.Reset();
        if (_consentLabel != null) _consentLabel.Content = personalised ? "Personalised ad" : "Non-personalised ad";
        if (_advertiser != null) _advertiser.Content = creative.Advertiser;
        if (_tagline != null) _tagline.Content = creative.Tagline;
        if (_callToActionLabel != null) _callToActionLabel.Content = creative.CallToAction;
        if (_artBack != null) _artBack.Color = Color.Lerp(creative.Accent, Color.White, 0.35f);
        if (_art != null)
        {
            _art.Sprite = _ui?.Sprite(creative.Art);
            // White leaves the sprite's own colours as they are; with no sprite, the box is filled
            // with the creative's accent colour instead.
            _art.Color = _art.Sprite is null ? creative.Accent : Color.White;
            FitArt();
        }
        SceneObject.SetActive(true);
        // Sets the countdown, meter and close button now, so the first frame does not show what
        // the last ad left there. A wait of 0 seconds still ends in Update, not here.
        Refresh();
    }

    public void Hide() => SceneObject.SetActive(false);

    protected override void Update()
    {
        if (!_countdownDone)
        {
            // Uses unscaled time because game time is paused while an ad is up. The floor at 0
            // stops a long frame from making the remaining time negative.
            Remaining = Math.Max(0, Remaining - Time.UnscaledDeltaTime);
            if (Remaining <= 0)
            {
                // Set before the event, so a listener that reads RewardWasEarned gets true, and
                // the countdown branch does not run again for this ad.
                _countdownDone = true;
                if (Format == AdFormat.Rewarded) RewardEarned?.Invoke();
            }
            Refresh();
        }
        // Checked again because a RewardEarned listener may have hidden the panel. As Refresh has
        // already run, an interstitial's close button can take a press in the very frame its wait
        // ends.
        if (IsShowing) _input?.Process(_buttons);
    }

    private void CloseByPlayer()
    {
        // A click that arrives while an interstitial is still waiting is ignored.
        if (!CanClose) return;
        // Hidden before the event, so a Closed listener finds the panel free and can show another
        // ad. Hiding leaves the format and the countdown flag alone, so the reward result is still
        // right on the next line.
        Hide();
        Closed?.Invoke(RewardWasEarned);
    }

    private void Refresh()
    {
        // Rounds up, so 4.2 seconds left reads 5, and 0 appears only at the very end. The small
        // subtraction absorbs float error: 5.00005 reads 5, not 6.
        var seconds = (int)MathF.Ceiling(Remaining - 1e-4f);
        var rewarded = Format == AdFormat.Rewarded;
        if (_countdownBadge != null) _countdownBadge.SetActive(!_countdownDone);
        if (_countdown != null) _countdown.Content = seconds.ToString(CultureInfo.InvariantCulture);
        // Runs from 1 down to 0: with 2 of 5 seconds left, the meter is at 0.4.
        if (_meter != null) _meter.FillAmount = Remaining / _total;
        _meterBack?.SetActive(!_countdownDone);
        // A rewarded ad can be left at any time (for nothing); an interstitial only once its wait has run.
        _close?.SceneObject.SetActive(rewarded || _countdownDone);
        // The dimmed look marks leaving a rewarded ad early; the button still takes the press.
        if (_closeGroup != null) _closeGroup.Alpha = _countdownDone ? 1f : 0.6f;
        if (_status != null)
        {
            _status.Content = (rewarded, _countdownDone) switch
            {
                (true, false) => $"Reward in {seconds} s",
                (true, true) => "Reward earned! Close the ad to collect it",
                (false, false) => $"You can close this ad in {seconds} s",
                (false, true) => "Close the ad to continue",
            };
        }
    }

    // World sprites are not square: keep their shape inside the art box.
    private void FitArt()
    {
        if (_art?.GetComponent<RectTransform>() is not { } rt) return;
        // The full square is used when there is no sprite or its size is not positive, which also
        // avoids dividing by zero below.
        var size = new Vector2(420, 420);
        if (_art.Sprite is { } s && s.Size.X > 0 && s.Size.Y > 0)
        {
            // The smaller ratio makes the longer side exactly 420: a sprite of 840 by 420 gets
            // min(0.5, 1) = 0.5 and becomes 420 by 210. Smaller sprites are enlarged in the same
            // way.
            var scale = Math.Min(420 / s.Size.X, 420 / s.Size.Y);
            size = s.Size * scale;
        }
        rt.SizeDelta = size;
    }
}
