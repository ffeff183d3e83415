/*
 * Keeps one static request count and derives the canvas, the UI group and the input module from it
 * after each change. Callers pair each RequestBuffer with a ReleaseBuffer, as ClaimGift does in a
 * finally block, or the overlay stays up.
 */
using Fathom.Engine.UI;

namespace Fathom.Game.Foundation;

/// <summary>
/// The busy overlay. It counts requests so overlapping waits keep it up until the last one ends;
/// while it is up all UI input is off and gameplay stands still.
/// </summary>
public sealed class BufferService : Component
{
    /// <summary>
    /// Static, so the count belongs to no instance: Awake replaces Instance but leaves pending
    /// requests counted.
    /// </summary>
    public static int bufferRequests;
    public static BufferService? Instance { get; internal set; }
    public static bool IsBuffering => bufferRequests > 0;

    public float _bufferIconRotateSpeed = 270f;
    [RequireReference] public SceneObject? _bufferCanvas;
    [RequireReference] public SceneObject? _bufferIcon;
    [RequireReference] public CanvasGroup? _uiCanvasGroup;
    [RequireReference] public EventSystem? _eventSystem;

    protected override void Awake() => Instance = this;

    public void RequestBuffer()
    {
        bufferRequests += 1;
        UpdateBufferState();
    }

    public void ReleaseBuffer()
    {
        // Stops at 0, since a surplus release would otherwise leave -1 and the next request would
        // only reach 0, showing no overlay.
        bufferRequests = Math.Max(bufferRequests - 1, 0);
        UpdateBufferState();
    }

    private void UpdateBufferState()
    {
        var interactable = bufferRequests <= 0;
        _bufferCanvas?.SetActive(!interactable);
        SetInputState(interactable);
    }

    private void SetInputState(bool interactable)
    {
        if (_uiCanvasGroup != null)
        {
            _uiCanvasGroup.Interactable = interactable;
            _uiCanvasGroup.BlocksRaycasts = interactable;
        }
        var module = _eventSystem?.CurrentInputModule;
        if (module != null) module.Enabled = interactable;
    }

    protected override void Update()
    {
        // Unscaled time keeps the icon turning even at a time scale of 0.
        if (_bufferCanvas is { ActiveInHierarchy: true } && _bufferIcon != null)
            _bufferIcon.Transform.Rotate(-(_bufferIconRotateSpeed * Time.UnscaledDeltaTime));
    }
}
