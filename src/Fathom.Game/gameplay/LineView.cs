/*
 * Stretches a two-point line from a fixed point to the tagged hook, looking the hook up once and
 * moving both ends every frame.
 */
using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Gameplay;

/// <summary>The fishing line from the rod tip to the hook, redrawn after every frame's movement.</summary>
public sealed class LineView : Component
{
    public Vector2 _rodPos = new(-0.01f, 1.8f);
    public Vector3 _PlayerLineOffset = new(-0.01f, 0.3f, 0f);
    public Transform? _player;
    public LineRenderer? lineRenderer;

    protected override void Start()
    {
        _player = Scene.FindWithTag(ItemView.PlayerTag)?.Transform;
        lineRenderer = GetComponent<LineRenderer>();
    }

    protected override void LateUpdate()
    {
        if (_player is null || lineRenderer is null) return;
        lineRenderer.SetPosition(0, new Vector3(_rodPos.X, _rodPos.Y, 0f));
        // Added in world space, so it ignores the hook's turn and flip: (2, -5, 0) gives (1.99,
        // -4.7, 0).
        lineRenderer.SetPosition(1, _player.Position + _PlayerLineOffset);
    }
}
