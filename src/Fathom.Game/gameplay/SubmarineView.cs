/*
 * Start records the anchored position once; each Update sets the position afresh from that anchor
 * and the running phase, then eases the tilt on from its last value.
 */
using System.Numerics;
using Fathom.Engine.UI;

namespace Fathom.Game.Gameplay;

/// <summary>The menu's idling submarine: a figure-of-eight sway with a tilt that follows it smoothly.</summary>
public sealed class SubmarineView : Component
{
    public float speed = 1f;
    public float horizontalAmplitude = 50f;
    public float verticalAmplitude = 25f;
    public float rotationMultiplier = 15f;
    public float rotationSmoothing = 5f;
    public RectTransform? rectTransform;
    public Vector2 startPos;
    public float time;
    public float currentRotationZ;

    protected override void Start()
    {
        rectTransform ??= GetComponent<RectTransform>();
        if (rectTransform != null) startPos = rectTransform.AnchoredPosition;
    }

    protected override void Update()
    {
        if (rectTransform is null) return;
        var dt = Time.DeltaTime;
        time += dt * speed;
        rectTransform.AnchoredPosition = new Vector2(
            startPos.X + MathF.Sin(time) * horizontalAmplitude,
            startPos.Y + MathF.Sin(2f * time) * verticalAmplitude);
        // Cosine is the slope of the sideways sine: full tilt at the centre crossing, none at
        // either end.
        var target = -MathF.Cos(time) * rotationMultiplier;
        // The clamp keeps a frame longer than 0.2 s, at smoothing 5, from overshooting the target.
        currentRotationZ += (target - currentRotationZ) * Math.Clamp(dt * rotationSmoothing, 0f, 1f);
        Transform.LocalRotation = currentRotationZ;
    }
}
