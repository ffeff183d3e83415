using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;

namespace Fathom.Game.Presentation;

/// <summary>
/// The row of the run's catches under the end card: one fish icon per catch, in the order caught, the rest as
/// "+N". It notes catches as they happen, fills in when the end screen shows and starts afresh once it closes.
/// </summary>
public sealed class CatchRow : Component
{
    public SceneObject? _row;
    public Image[] _slots = [];
    public Text? _more;
    public Text? _none;
    /// <summary>The fish sprite of each tier, Tier1 first.</summary>
    public Sprite?[] _fish = [];
    /// <summary>Each icon fits a square this wide, its own shape kept.</summary>
    public float _iconSize = 92;

    private readonly List<ItemType> _caught = new();
    private bool _shown;

    public IReadOnlyList<ItemType> Caught => _caught;

    protected override void Awake() => EventService.Item.OnItemCollected.Subscribe((_, type, _) =>
    {
        if (type != ItemType.Tier0) _caught.Add(type);
    });

    protected override void LateUpdate()
    {
        if (_row == null) return;
        var visible = _row.ActiveInHierarchy;
        if (visible && !_shown) Fill();
        else if (!visible && _shown)
        {
            _shown = false;
            _caught.Clear();
        }
    }

    private void Fill()
    {
        _shown = true;
        var shown = Math.Min(_caught.Count, _slots.Length);
        var extra = _caught.Count - shown;
        // The pill hugs its icons (and the "+N"), centred where it stands.
        var cell = _iconSize + 8;
        var width = _caught.Count == 0 ? 520 : shown * cell + 40 + (extra > 0 ? 110 : 0);
        if (_row!.GetComponent<RectTransform>() is { } pill)
            pill.SizeDelta = new System.Numerics.Vector2(width, pill.SizeDelta.Y);
        for (var i = 0; i < _slots.Length; i++)
        {
            var show = i < shown;
            _slots[i].SceneObject.SetActive(show);
            if (!show) continue;
            Show(_slots[i], SpriteOf(_caught[i]));
            if (_slots[i].GetComponent<RectTransform>() is { } slot)
                slot.AnchoredPosition = new System.Numerics.Vector2(20 + cell / 2 + i * cell, slot.AnchoredPosition.Y);
        }
        _more?.SceneObject.SetActive(extra > 0);
        if (_more != null && extra > 0)
        {
            _more.Content = "+" + extra.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (_more.GetComponent<RectTransform>() is { } more)
                more.AnchoredPosition = new System.Numerics.Vector2(width - 75, more.AnchoredPosition.Y);
        }
        if (_none?.GetComponent<RectTransform>() is { } none) none.AnchoredPosition = new System.Numerics.Vector2(width / 2, none.AnchoredPosition.Y);
        _none?.SceneObject.SetActive(_caught.Count == 0);
    }

    private void Show(Image slot, Sprite? sprite)
    {
        slot.Sprite = sprite;
        if (sprite == null || slot.GetComponent<RectTransform>() is not { } rect || sprite.Rect.Height <= 0) return;
        var aspect = sprite.Rect.Width / sprite.Rect.Height;
        rect.SizeDelta = aspect >= 1 ? new System.Numerics.Vector2(_iconSize, _iconSize / aspect) : new System.Numerics.Vector2(_iconSize * aspect, _iconSize);
    }

    private Sprite? SpriteOf(ItemType type)
    {
        var index = (int)type - 1;
        return index >= 0 && index < _fish.Length ? _fish[index] : null;
    }
}
