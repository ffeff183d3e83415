using System.Numerics;

namespace Fathom.Engine.Tweening;

/// <summary>
/// Runs a scene's tweens in the frame's tween phase, in the order they were made. Tweens made during
/// a step (in a completion callback) first move in the next step; a tween whose target object was
/// destroyed is dropped without completing.
/// </summary>
public sealed class TweenSystem : ITweenStage
{
    private readonly List<Tween> _tweens = new();
    private Ease _defaultEase = Ease.OutQuad;
    private bool _stepping;

    /// <summary>The scene's tween system, made and installed as the scene's tween stage on first use.</summary>
    public static TweenSystem For(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var system = scene.GetSystem(static () => new TweenSystem());
        if (scene.Tweens is null) scene.Tweens = system;
        else if (!ReferenceEquals(scene.Tweens, system))
            throw new InvalidOperationException("the scene already runs another tween stage");
        return system;
    }

    /// <summary>The ease given to new tweens; a tween's own SetEase overrides it.</summary>
    public Ease DefaultEase
    {
        get => _defaultEase;
        set
        {
            if ((uint)value > (uint)Ease.InOutBounce) throw new ArgumentOutOfRangeException(nameof(value), value, "unknown ease");
            _defaultEase = value;
        }
    }

    public int ActiveCount => _tweens.Count(static t => t.IsActive);

    public Tween<float> TweenFloat(object? target, Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new Tween<float>(target, getter, setter, endValue, duration, _defaultEase, TweenLerp.ForFloat));

    public Tween<Vector3> TweenVector3(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Tween<Vector3>(target, getter, setter, endValue, duration, _defaultEase, TweenLerp.ForVector3));

    public Tween<Color> TweenColor(object? target, Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new Tween<Color>(target, getter, setter, endValue, duration, _defaultEase, TweenLerp.ForColor));

    /// <summary>Counts through whole numbers (rounded), e.g. a displayed amount.</summary>
    public Tween<int> TweenInt(object? target, Func<int> getter, Action<int> setter, int endValue, float duration) =>
        Add(new Tween<int>(target, getter, setter, endValue, duration, _defaultEase, TweenLerp.ForInt));

    /// <summary>Ends every running tween of the target: left where they are, or completed. Returns how many.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        var killed = 0;
        // By index over the count at entry: completion callbacks may add tweens.
        var n = _tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        var n = _tweens.Count;
        for (var i = 0; i < n; i++) _tweens[i].Kill(complete);
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public void Step(float deltaTime, float unscaledDeltaTime)
    {
        if (_stepping) throw new InvalidOperationException("the tween system is already stepping");
        _stepping = true;
        try
        {
            var n = _tweens.Count;
            for (var i = 0; i < n; i++) _tweens[i].Advance(deltaTime, unscaledDeltaTime);
        }
        finally
        {
            _tweens.RemoveAll(static t => !t.IsActive);
            _stepping = false;
        }
    }

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }
}
