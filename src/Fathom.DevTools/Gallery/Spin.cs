
namespace Fathom.DevTools.Gallery;

/// <summary>Turns its object clockwise at a steady rate (the busy spinner).</summary>
internal sealed class Spin : Component
{
    public float DegreesPerSecond { get; set; } = 240;

    protected override void Update() => Transform.Rotate(-DegreesPerSecond * Time.DeltaTime);
}
