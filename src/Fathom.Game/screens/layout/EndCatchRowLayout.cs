using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Art;
using Fathom.Game.Presentation;
using static Fathom.Game.Screens.Layout.ScreenStyle;

namespace Fathom.Game.Screens.Layout;

/// <summary>The catch row on a pill just under the end card, on the end screen's canvas.</summary>
internal static class EndCatchRowLayout
{
    public const int Slots = 8;
    private const float Icon = 92, Gap = 8, RowY = 1500;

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
        return row;
    }
}
