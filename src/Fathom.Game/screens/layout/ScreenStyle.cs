using Fathom.Game.Art;

namespace Fathom.Game.Screens.Layout;

/// <summary>The screens' type sizes, colours, margins and draw orders.</summary>
public static class ScreenStyle
{
    public const float Width = 1080;
    public const float Height = 1920;
    public const float Margin = 48;
    public const float TopBar = 170;
    /// <summary>Kept free at the bottom for the banner.</summary>
    public const float BannerHeight = 150;

    public const float Body = 44;
    public const float ButtonLabel = 56;
    public const float Counter = 72;
    public const float Title = 120;

    public static readonly Color Navy = Palette.Navy;
    public static readonly Color Scrim = Palette.Navy.WithAlpha(0.62f);
    public static readonly Color Pill = Palette.Navy.WithAlpha(0.55f);
    public static readonly Color HudPill = Palette.Navy.WithAlpha(0.62f);

    // Draw order of the canvases: the run display at the bottom, the busy overlay above everything.
    public const int LevelOrder = 10;
    public const int MenuOrder = 20;
    public const int EndOrder = 30;
    public const int OfferOrder = 40;
    public const int SettingsOrder = 50;
    public const int TutorialOrder = 60;
    public const int InsufficientOrder = 70;
    public const int DataMismatchOrder = 80;
    public const int LoadingOrder = 90;
    public const int UpdateOrder = 95;
    public const int BusyOrder = 1000;
}
