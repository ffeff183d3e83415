using Fathom.Engine.Tweening;

namespace Fathom.Engine.Tests.Tweening;

/// <summary>An activated scene with its tween system, stepped at a fixed time step.</summary>
internal sealed class TweenRig
{
    public TweenRig(float deltaTime = 0.1f)
    {
        Scene = new Scene();
        Tweens = TweenSystem.For(Scene);
        Scene.Activate();
        Host = new HeadlessHost(Scene, deltaTime);
    }

    public Scene Scene { get; }
    public TweenSystem Tweens { get; }
    public HeadlessHost Host { get; }

    /// <summary>A mutable float for getter/setter tweens, with every value written to it.</summary>
    public sealed class Box(float value)
    {
        public float Value = value;
        public readonly List<float> Written = new();
        public float Get() => Value;
        public void Set(float v)
        {
            Value = v;
            Written.Add(v);
        }
    }
}
