/*
 * Builds the fish log and goals overlays, the two menu buttons that open them, and the discoveries
 * strip on the end screen. Build needs the menu canvas to exist already; it makes the two overlays
 * first, because the menu buttons capture their canvases, and adds the strip only if there is an
 * end canvas. Both overlays come from Screen, which supplies the card, the title and a close
 * button that goes back through the same view. The code here creates rows and labels and hands
 * them to view components, which hold them in lists for filling in later. Positions are centres,
 * measured from the parent's top left.
 */
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Presentation;
using Fathom.Game.Presentation.Progress;
using Fathom.Game.Progress;
using static Fathom.Game.Art.SpriteNames;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>The fish log and goals screens, their two menu buttons, and the discoveries strip under the end card.</summary>
internal static class ProgressScreens
{
    /// <summary>
    /// Both orders fall between SettingsOrder (50) and TutorialOrder (60), so these screens cover
    /// the menu and the offers while a tutorial still draws above them.
    /// </summary>
    public const int FishLogOrder = 52;
    public const int GoalsOrder = 54;
    private static readonly Color Faint = Palette.Navy.WithAlpha(0.07f);
    private static readonly Color Soft = Palette.Navy.WithAlpha(0.62f);

    public static void Build(UiParts p, Transform ui, UIElementMediator e, UIView view)
    {
        // The overlays and buttons cannot be made without a menu to toggle against, so a wrong
        // build order stops here with a clear message. A missing end canvas is tolerated and only
        // leaves out the strip.
        var menu = e.Canvas.Menu ?? throw new InvalidOperationException("the menu is built before the progress screens");
        var log = FishLog(p, ui, view, menu);
        var goals = Goals(p, ui, view, menu);
        MenuButtons(p, menu, view, log, goals);
        if (e.Canvas.End is { } end) EndStrip(p, end);
    }

    private static Canvas FishLog(UiParts p, Transform ui, UIView view, Canvas menu)
    {
        const float w = 940, h = 1560;
        // The texts in this screen start empty or at "0". They are handed to FishLogView through
        // Found, Rows and RecordValues, so a label that is not passed on can no longer be reached
        // from the view.
        var (canvas, card) = Screen(p, ui, view, menu, "FishLog", "Fish Log", FishLogOrder, w, h, 965);
        var logView = canvas.SceneObject.AddComponent<FishLogView>();
        logView.Found = p.Label(card, "FishLogFound", "", w / 2, 190, w - 120, 56, 40, Soft);

        // Row centres are 168 apart and rows are 152 high, leaving a gap of 16. Row i is centred
        // at 290 + 168 * i, so the third row sits at 626.
        const float rowW = w - 80, rowH = 152, first = 290, step = 168;
        for (var i = 0; i < FishNames.LogOrder.Count; i++)
        {
            var type = FishNames.LogOrder[i];
            var row = p.Pill(card, $"FishLogRow{i + 1}", w / 2, first + i * step, rowW, rowH, Faint).Transform;
            p.Image(row, $"FishLogBubble{i + 1}", WhiteRound, 110, rowH / 2, 176, 132, Color.White.WithAlpha(0.7f));
            var sprite = SpriteOf(type);
            // The picture is sized from the sprite itself against a 150 by 104 box, which is
            // smaller than the 176 by 132 bubble behind it.
            var size = SpriteFit.Size(p.Sprite(sprite), 150, 104);
            var picture = p.Image(row, $"FishLogPicture{i + 1}", sprite, 110, rowH / 2, size.X, size.Y);
            // Name and detail have different centres but the same left edge: 420 - 400 / 2 and 470
            // - 500 / 2 are both 220. Changing a width means moving its centre too, or the two
            // lines stop lining up.
            var name = p.Label(row, $"FishLogName{i + 1}", "", 420, 52, 400, 70, 54, font: TextFont.Display, align: TextAnchor.MiddleLeft);
            var detail = p.Label(row, $"FishLogDetail{i + 1}", "", 470, 112, 500, 50, 34, Soft, align: TextAnchor.MiddleLeft);
            var pill = p.Pill(row, $"FishLogCountPill{i + 1}", rowW - 100, 52, 150, 74, Palette.Navy);
            var count = p.Bright(pill.Transform, $"FishLogCount{i + 1}", "", 75, 37, 140, 64, 48, TextFont.Display);
            count.Tabular = true;
            logView.Rows.Add(new FishLogRow { Type = type, Picture = picture, Name = name, Detail = detail, Count = count, CountPill = pill });
        }

        // The records follow the last fish row, so a longer log pushes them down while the card
        // height stays fixed. With five fish the last row is centred at 962 and this gives 962 +
        // 76 + 20 = 1058.
        var recordsTop = first + (FishNames.LogOrder.Count - 1) * step + rowH / 2 + 20;
        p.Label(card, "FishLogRecordsTitle", "Records", w / 2, recordsTop + 36, w - 120, 80, 64, Palette.PurpleLip, TextFont.Display);
        for (var i = 0; i < FishLogView.RecordLines.Count; i++)
        {
            // Two columns: even indices go left, odd ones right, and the integer division below
            // moves down 72 after each pair. The centres 245 and 695 with a cell width of 410 give
            // spans of 40 to 450 and 490 to 900, matching the outer edges of the fish rows.
            var cx = i % 2 == 0 ? w / 4 + 10 : 3 * w / 4 - 10;
            var cy = recordsTop + 116 + (i / 2) * 72;
            var cell = p.Pill(card, $"FishLogRecord{i + 1}", cx, cy, w / 2 - 60, 64, Faint).Transform;
            const float cw = w / 2 - 60;
            p.Label(cell, $"FishLogRecordCaption{i + 1}", FishLogView.RecordLines[i].Caption, 24 + 120, 32, 240, 56, 34, Soft, align: TextAnchor.MiddleLeft);
            var value = p.Label(cell, $"FishLogRecordValue{i + 1}", "0", cw - 24 - 75, 32, 150, 56, 40, font: TextFont.Display, align: TextAnchor.MiddleRight);
            value.Tabular = true;
            // Values are added in the order of RecordLines, so the same index finds a caption and
            // its value.
            logView.RecordValues.Add(value);
        }
        return canvas;
    }

    private static Canvas Goals(UiParts p, Transform ui, UIView view, Canvas menu)
    {
        const float w = 900, h = 1130;
        var (canvas, card) = Screen(p, ui, view, menu, "Goals", "Goals", GoalsOrder, w, h, 900);
        var goalsView = canvas.SceneObject.AddComponent<GoalsView>();

        // The card height does not follow the number of goals. Three rows end at 330 + 2 * 262 +
        // 120 = 974, above the hint at 1040; a fourth would end at 1236, beyond the 1130 high
        // card.
        const float rowW = w - 80, rowH = 240, first = 330, step = 262;
        for (var i = 0; i < GoalTable.OnOffer; i++)
        {
            // A for loop has one shared variable, so a lambda capturing i would see its final
            // value on every button. The copy gives each claim button its own row index.
            var index = i;
            var row = p.Pill(card, $"GoalRow{i + 1}", w / 2, first + i * step, rowW, rowH, Faint);
            var r = row.Transform;
            var title = p.Label(r, $"GoalTitle{i + 1}", "", 300, 66, 540, 80, 54, font: TextFont.Display, align: TextAnchor.MiddleLeft);
            var fill = p.Meter(r, $"GoalMeter{i + 1}", 300, 158, 540, 56);
            // The amount hangs on the fill's parent, not on the fill, and is centred at 270, 28,
            // the middle of the 540 by 56 meter.
            var amount = p.Bright(fill.Transform.Parent!, $"GoalAmount{i + 1}", "", 270, 28, 520, 50, 36);
            amount.Tabular = true;
            var reward = p.Pill(r, $"GoalRewardPill{i + 1}", rowW - 140, 120, 220, 110, Palette.Navy);
            var rewardText = p.Bright(reward.Transform, $"GoalReward{i + 1}", "", 110, 55, 200, 90, 48, TextFont.Display);
            // The claim button has the same centre as the reward pill and is larger, so the two
            // overlap. Both go into the GoalRow so that they can be switched separately.
            var claim = p.Button(r, $"BtnClaimGoal{i + 1}", ButtonColor.Green, rowW - 140, 120, 240, 150, () => goalsView.Claim(index));
            p.Bright(claim.Transform, $"BtnClaimGoal{i + 1}Label", "CLAIM", 120, 56, 220, 60, 50, TextFont.Display);
            var claimReward = p.Bright(claim.Transform, $"BtnClaimGoal{i + 1}Reward", "", 120, 104, 220, 46, 36);
            goalsView.Rows.Add(new GoalRow
            {
                Root = row.SceneObject, Background = row, Title = title, Fill = fill, Amount = amount, Reward = rewardText,
                ClaimButton = claim, ClaimReward = claimReward, RewardPill = reward.SceneObject,
            });
        }
        p.Label(card, "GoalsHint", "New goals grow with your Reach.", w / 2, h - 90, w - 120, 56, 38, Soft);
        return canvas;
    }

    /// <summary>An overlay over the menu with its title and the red button that closes it.</summary>
    private static (Canvas Canvas, Transform Card) Screen(UiParts p, Transform ui, UIView view, Canvas menu, string name, string title,
        int order, float w, float h, float cy)
    {
        // The title is 260 narrower than the card, so it ends 130 before the right edge. The close
        // button reaches only 102 inwards (40 + 124 / 2), so they do not collide.
        var (canvas, card) = MenuOverlays.Overlay(p, ui, name, order, name + "Card", w, h, cy);
        p.Label(card, name + "Title", title, w / 2, 100, w - 260, 130, 100, font: TextFont.Display);
        p.IconButton(card, "BtnClose" + name, ButtonColor.Red, w - 40, 40, 124, Close, () => view.ToggleOnTop(canvas, menu, offTween: true));
        return (canvas, card);
    }

    private static void MenuButtons(UiParts p, Canvas menu, UIView view, Canvas log, Canvas goals)
    {
        // Falls back to the canvas itself when there is no MenuContent child, so the buttons are
        // still created.
        var t = menu.Transform.Find("MenuContent") ?? menu.Transform;
        const float cy = 560, size = 150;
        var logButton = p.Button(t, "BtnFishLog", ButtonColor.Yellow, Margin + 90, cy, size, size, () => view.ToggleOnTop(log, menu, offTween: false));
        var fish = SpriteFit.Size(p.Sprite(FishTier3), 104, 84);
        p.Image(logButton.Transform, "BtnFishLogIcon", FishTier3, size / 2, size / 2 - 6, fish.X, fish.Y);
        p.Bright(t, "FishLogCaption", "FISH LOG", Margin + 90, cy + 108, 220, 50, 36);

        var goalsButton = p.Button(t, "BtnGoals", ButtonColor.Yellow, Width - Margin - 90, cy, size, size, () => view.ToggleOnTop(goals, menu, offTween: false));
        p.Image(goalsButton.Transform, "BtnGoalsIcon", Trophy, size / 2, size / 2 - 8, 100, 100);
        p.Bright(t, "GoalsCaption", "GOALS", Width - Margin - 90, cy + 108, 220, 50, 36);
        var dot = p.Image(goalsButton.Transform, "GoalsBadgeDot", WhiteRound, size - 14, 14, 64, 64, Palette.Red);
        var number = p.Bright(dot.Transform, "GoalsBadgeNumber", "1", 32, 30, 60, 56, 40, TextFont.Display);
        dot.SceneObject.SetActive(false);
        // The badge component sits on the button rather than on the dot, so hiding the dot does
        // not switch off the component that holds it.
        goalsButton.AddComponent(new GoalsBadge { Dot = dot.SceneObject, Number = number });
    }

    private static void EndStrip(UiParts p, Canvas end)
    {
        var card = end.Transform.Find("EndCard")?.SceneObject.GetComponent<RectTransform>();
        // The bottom edge is the centre plus half the height: a card centred at 720 and 960 high
        // ends at 1200. The strip then centres at 1200 + 100 + 150 = 1450. The Min caps the centre
        // at 1620, so the strip's lower edge stays at or above 1770, where the banner space
        // begins.
        var bottom = card is null ? 1400 : card.AnchoredPosition.Y + card.SizeDelta.Y / 2;
        const float w = 820, h = 300;
        var panel = p.Card(end.Transform, "EndDiscoveries", Width / 2, Math.Min(bottom + 100 + h / 2, Height - BannerHeight - h / 2), w, h);
        // On the canvas, so it hears the end screen open while the strip itself is hidden.
        var strip = end.SceneObject.AddComponent<EndDiscoveries>();
        var t = panel.Transform;
        strip.Panel = panel;
        strip.Headline = p.Ribbon(t, "EndDiscoveriesRibbon", "New record!", w, 0);
        strip.Records = p.Label(t, "EndRecords", "", w / 2, 118, w - 80, 60, 46, Palette.PurpleLip, TextFont.Display);
        strip.SlotsCentreX = w / 2;
        strip.SpriteOf = type => p.Sprite(SpriteOf(type));
        for (var i = 0; i < 5; i++)
        {
            // The five slots are all created at the same centre, the x that is also passed on as
            // SlotsCentreX. They overlap until they are given separate positions.
            var slot = p.Box(t, $"EndNewFish{i + 1}", w / 2, 186, 160, 100);
            var picture = p.Image(slot.Transform, $"EndNewFishPicture{i + 1}", FishTier1, 70, 56, 140, 90);
            var tag = p.Image(slot.Transform, $"EndNewTag{i + 1}", WhiteRound, 132, 20, 104, 48, Palette.Red);
            p.Bright(tag.Transform, $"EndNewTagText{i + 1}", "New!", 52, 23, 100, 44, 34, TextFont.Display);
            strip.Slots.Add((slot, picture));
        }
        panel.SetActive(false);
    }

    /// <summary>
    /// Anything but the five tiers gets the obstacle picture, so a new fish type without its own
    /// arm shows as an obstacle instead of failing.
    /// </summary>
    public static string SpriteOf(ItemType type) => type switch
    {
        ItemType.Tier1 => FishTier1,
        ItemType.Tier2 => FishTier2,
        ItemType.Tier3 => FishTier3,
        ItemType.Tier4 => FishTier4,
        ItemType.Tier5 => FishTier5,
        _ => Obstacle,
    };
}
