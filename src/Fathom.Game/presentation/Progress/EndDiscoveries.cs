using Fathom.Engine.Drawing;
using Fathom.Engine.Tweening;
using Fathom.Engine.UI;
using Fathom.Game.Progress;

namespace Fathom.Game.Presentation.Progress;

/// <summary>Under the end card: "New record!" with the bests beaten, and each tier caught for the first time marked "New!".</summary>
public sealed class EndDiscoveries : Component
{
    public SceneObject? Panel;
    public Text? Headline;
    public Text? Records;
    /// <summary>One slot per fish tier, in log order; a slot shows a fish and its "New!" tag.</summary>
    public List<(SceneObject Slot, Image Picture)> Slots = new();
    public Func<ItemType, Sprite?>? SpriteOf;
    public float SlotSpacing = 170;
    public float SlotsCentreX;
    public float PictureWidth = 140;
    public float PictureHeight = 90;
    public float RecordsY = 118;
    public float FishY = 222;
    public float SingleY = 170;

    private RunOutcome? _shown;

    protected override void OnEnable() => Refresh();

    // A watched triple can beat the biggest payout while the end screen is up.
    protected override void LateUpdate()
    {
        if (!ReferenceEquals(_shown, ProgressKeeper.Instance?.LastOutcome)) Refresh();
    }

    public void Refresh()
    {
        var outcome = ProgressKeeper.Instance?.LastOutcome ?? RunOutcome.None;
        _shown = ProgressKeeper.Instance?.LastOutcome;
        var show = outcome.BeatARecord || outcome.NewTiers.Count > 0;
        Panel?.SetActive(show);
        if (!show) return;
        if (Panel is not null) PopUpMotion.PopIn(Panel.Transform);
        if (Headline is not null) Headline.Content = outcome.BeatARecord ? "New record!" : "First catch!";
        var shown = Math.Min(outcome.NewTiers.Count, Slots.Count);
        // One line sits in the middle of the strip under the ribbon; two share it.
        var both = outcome.BeatARecord && shown > 0;
        if (Records is not null)
        {
            Records.SceneObject.SetActive(outcome.BeatARecord);
            Records.Content = string.Join("  ·  ", outcome.RecordsBeaten.Select(RecordNames.Words));
            MoveY(Records.SceneObject, both ? RecordsY : SingleY);
        }
        for (var i = 0; i < Slots.Count; i++)
        {
            var (slot, picture) = Slots[i];
            slot.SetActive(i < shown);
            if (i >= shown) continue;
            if (SpriteOf?.Invoke(outcome.NewTiers[i]) is { } sprite)
            {
                picture.Sprite = sprite;
                picture.GetComponent<RectTransform>()!.SizeDelta = SpriteFit.Size(sprite, PictureWidth, PictureHeight);
            }
            var rt = slot.GetComponent<RectTransform>()!;
            rt.AnchoredPosition = new System.Numerics.Vector2(SlotsCentreX + (i - (shown - 1) / 2f) * SlotSpacing, both ? FishY : SingleY);
        }
    }

    private static void MoveY(SceneObject obj, float y)
    {
        var rt = obj.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = new System.Numerics.Vector2(rt.AnchoredPosition.X, y);
    }
}
