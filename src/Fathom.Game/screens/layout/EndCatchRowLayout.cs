using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Presentation;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>The catch row on a pill just under the end card, on the end screen's canvas, and the fit that keeps it there.</summary>
internal static class EndCatchRowLayout
{
    public const int Slots = 8;
    private const float Icon = 92, Gap = 8, RowY = RunScreens.EndCardTop + RunScreens.EndCardHeight + 20 + (Icon + 40) / 2;

    public static CatchRow Build(UiParts p, Canvas end, Transform holder)
    {
        var width = Slots * (Icon + Gap) + 150;
        var pill = p.Pill(end.Transform, "EndCatchRow", Width / 2, RowY, width, Icon + 40, ScreenStyle.HudPill);
        var row = holder.SceneObject.AddComponent<CatchRow>();
        row._row = pill.SceneObject;
        row._slots = new Image[Slots];
        for (var i = 0; i < Slots; i++)
            row._slots[i] = p.Image(pill.Transform, "EndCatch" + i, SpriteNames.FishTier1, 40 + Icon / 2 + i * (Icon + Gap), (Icon + 40) / 2, Icon, Icon * 0.7f);
        row._more = p.Bright(pill.Transform, "EndCatchMore", "", width - 60, (Icon + 40) / 2, 110, 80, 52, TextFont.Display);
        row._none = p.Bright(pill.Transform, "EndCatchNone", "No fish this time", width / 2, (Icon + 40) / 2, width - 40, 80, Body);
        row._fish = SpriteNames.Fish.Select(p.Sprite).ToArray();
        row._iconSize = Icon;

        var fit = end.SceneObject.AddComponent<EndCardFit>();
        fit._card = end.Transform.Find("EndCard")!.SceneObject.GetComponent<RectTransform>();
        fit._row = pill.SceneObject.GetComponent<RectTransform>();
        fit._offer = fit._card!.Transform.Find("InfoOfferTriple")!.SceneObject;
        fit._full = (RunScreens.EndCardTop, RunScreens.EndCardHeight);
        fit._compact = (RunScreens.EndCompactTop, RunScreens.EndCompactHeight);
        fit._rowGap = RowY - Icon / 2 - 20 - (RunScreens.EndCardTop + RunScreens.EndCardHeight);
        return row;
    }

    /// <summary>
    /// Once every screen is built: the end screen's discoveries go under the row, and the end card gives way at
    /// once when the screen fades off, so it never shows through the menu.
    /// </summary>
    public static void LinkEnd(Canvas end)
    {
        var fit = end.SceneObject.GetComponent<EndCardFit>()!;
        fit._below = end.Transform.Find("EndDiscoveries")?.SceneObject.GetComponent<RectTransform>();
        fit._belowGap = 96;
        fit._lowest = Height - BannerHeight - 4;
        var giveWay = end.SceneObject.AddComponent<EndCardGivesWay>();
        giveWay._card = fit._card!.SceneObject.GetComponent<CanvasGroup>();
    }
}
