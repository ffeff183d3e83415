using System.Numerics;
using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

/// <summary>
/// The end card's size follows what it holds: the full card while the triple offer is on it, a compact one (the
/// ribbon, the caption and the payout) lower on the screen when there is no offer; the catch row stays just
/// under the card and whatever else the end screen shows (its discoveries) under the row, above the banner.
/// When the offer goes while the card is up, the card eases into its compact shape.
/// </summary>
public sealed class EndCardFit : Component
{
    public const float ResizeRate = 14f;

    public RectTransform? _card;
    public RectTransform? _row;
    public SceneObject? _offer;
    public (float Top, float Height) _full;
    public (float Top, float Height) _compact;
    public float _rowGap;
    public RectTransform? _below;
    /// <summary>Room above the lower panel: its ribbon stands above its top.</summary>
    public float _belowGap;
    public float _lowest;

    private float _shrunk;
    private bool _snap = true;

    public bool Compact => _offer is not { ActiveSelf: true };

    protected override void OnEnable() => _snap = true;

    protected override void LateUpdate()
    {
        if (_card is null) return;
        var target = Compact ? 1f : 0f;
        _shrunk = _snap ? target : _shrunk + (target - _shrunk) * MathF.Min(1f, Time.UnscaledDeltaTime * ResizeRate);
        if (MathF.Abs(_shrunk - target) < 0.002f) _shrunk = target;
        _snap = false;
        var top = _full.Top + (_compact.Top - _full.Top) * _shrunk;
        var height = _full.Height + (_compact.Height - _full.Height) * _shrunk;
        _card.SizeDelta = new Vector2(_card.SizeDelta.X, height);
        _card.AnchoredPosition = new Vector2(_card.AnchoredPosition.X, top + height / 2);
        var rowBottom = top + height;
        if (_row != null)
        {
            _row.AnchoredPosition = new Vector2(_row.AnchoredPosition.X, rowBottom + _rowGap + _row.SizeDelta.Y / 2);
            rowBottom += _rowGap + _row.SizeDelta.Y;
        }
        if (_below != null)
        {
            var y = MathF.Min(rowBottom + _belowGap + _below.SizeDelta.Y / 2, _lowest - _below.SizeDelta.Y / 2);
            _below.AnchoredPosition = new Vector2(_below.AnchoredPosition.X, y);
        }
    }
}
