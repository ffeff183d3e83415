namespace Fathom.Engine.Tweening;

/// <summary>A tween of one value of type T through a getter and a setter.</summary>
public sealed class Tween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _from;
    private bool _hasFrom;

    internal Tween(object? target, Func<T> getter, Action<T> setter, T endValue, float duration, Ease ease, Func<T, T, float, T> lerp)
        : base(target, duration, ease)
    {
        _getter = getter ?? throw new ArgumentNullException(nameof(getter));
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp;
        EndValue = endValue;
    }

    /// <summary>The value the tween started from; meaningful once it has started.</summary>
    public T StartValue { get; private set; }
    public T EndValue { get; }

    /// <summary>Starts from this value instead of the getter's value when the tween starts.</summary>
    public Tween<T> From(T startValue)
    {
        _from = startValue;
        _hasFrom = true;
        return this;
    }

    private protected override void CaptureStart() => StartValue = _hasFrom ? _from : _getter();

    private protected override void ApplyEased(float eased) => _setter(_lerp(StartValue, EndValue, eased));

    private protected override void ApplyExact(bool end) => _setter(end ? EndValue : StartValue);
}
