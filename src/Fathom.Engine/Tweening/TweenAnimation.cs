using System.Numerics;

namespace Fathom.Engine.Tweening;

/// <summary>
/// A designer-configured animation on an object: a timeline from its start state (position 0) to its end
/// state (position 1) that can be played forward, played backwards, rewound and played again. The start
/// state is read each time a play leaves position 0. OnComplete runs when a forward play reaches the end,
/// OnBackwardsComplete when a backward play reaches the start; neither runs when the play is stopped.
/// </summary>
public abstract class TweenAnimation : Component
{
    private float _duration = 1f;
    private float _delay;
    private Ease _ease = Ease.OutQuad;
    private float _position;
    private bool _captured;
    private bool _backwards;
    private Tween? _tween;

    public abstract TweenAnimationKind Kind { get; }

    public float Duration
    {
        get => _duration;
        set => _duration = float.IsFinite(value) && value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(Duration), value, "an animation's duration must be 0 or more seconds");
    }

    /// <summary>Seconds to wait before a forward play that starts at the beginning.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = float.IsFinite(value) && value >= 0f ? value
            : throw new ArgumentOutOfRangeException(nameof(Delay), value, "a delay must be 0 or more seconds");
    }

    public Ease Ease
    {
        get => _ease;
        set => _ease = (uint)value <= (uint)Ease.InOutBounce ? value
            : throw new ArgumentOutOfRangeException(nameof(Ease), value, "unknown ease");
    }

    /// <summary>Runs on unscaled time, so it moves while the game is paused (UI).</summary>
    public bool IndependentUpdate { get; set; }

    /// <summary>Plays forward once when the component starts.</summary>
    public bool AutoPlay { get; set; }

    /// <summary>Runs when a forward play reaches the end. Setting it replaces the previous callback.</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Runs when a backward play reaches the start.</summary>
    public Action? OnBackwardsComplete { get; set; }

    /// <summary>Where the animation stands on its timeline: 0 start, 1 end.</summary>
    public float Position => _position;

    public bool IsPlaying => Running != null;
    public bool IsPlayingBackwards => IsPlaying && _backwards;

    /// <summary>The first animation of a kind on the object itself (not its children), or null.</summary>
    public static TweenAnimation? FirstOfKind(SceneObject obj, TweenAnimationKind kind)
    {
        foreach (var c in obj.Components)
            if (c is TweenAnimation a && a.Kind == kind) return a;
        return null;
    }

    /// <summary>Plays toward the end from where it stands; from the end it starts over from the beginning.</summary>
    public Tween Play() => Run(forward: true);

    /// <summary>Plays toward the start from where it stands; from the start it begins at the end.</summary>
    public Tween PlayBackwards() => Run(forward: false);

    /// <summary>Stops any play without completing it and puts the start state back.</summary>
    public void Rewind()
    {
        Stop();
        EnsureCaptured();
        MoveTo(0f);
    }

    public Tween Restart()
    {
        Rewind();
        return Play();
    }

    /// <summary>Jumps to the end state and runs OnComplete.</summary>
    public void Complete()
    {
        Stop();
        EnsureCaptured();
        MoveTo(1f);
        OnComplete?.Invoke();
    }

    /// <summary>Stops any play where it stands, without a callback.</summary>
    public void Stop()
    {
        Running?.Kill();
        _tween = null;
    }

    /// <summary>Reads the start state.</summary>
    protected abstract void CaptureStart();

    /// <summary>Writes the state at an eased fraction between start (0) and end (1).</summary>
    protected abstract void Apply(float eased);

    protected internal override void Start()
    {
        if (AutoPlay) Play();
    }

    protected static float Lerp(float from, float to, float eased) =>
        eased == 0f ? from : eased == 1f ? to : from + (to - from) * eased;

    protected static Vector3 Lerp(Vector3 from, Vector3 to, float eased) =>
        eased == 0f ? from : eased == 1f ? to : from + (to - from) * eased;

    // A copy made by Instantiate shares the template's field; only a tween aimed at this instance counts.
    private Tween? Running => _tween is { IsActive: true } t && ReferenceEquals(t.Target, this) ? t : null;

    private Tween Run(bool forward)
    {
        var system = TweenSystem.For(Scene);
        Stop();
        var goal = forward ? 1f : 0f;
        if (_position == 0f || !_captured)
        {
            CaptureStart();
            _captured = true;
        }
        var fromStart = _position == 0f;
        MoveTo(_position == goal ? 1f - goal : _position);
        _backwards = !forward;
        var tween = system.TweenFloat(this, () => _position, MoveTo, goal, Duration * MathF.Abs(goal - _position))
            .SetEase(Ease.Linear)
            .SetIndependentUpdate(IndependentUpdate)
            .OnComplete(forward ? ForwardDone : BackwardsDone);
        if (forward && fromStart && Delay > 0f) tween.SetDelay(Delay);
        _tween = tween;
        return tween;
    }

    private void EnsureCaptured()
    {
        if (_captured) return;
        CaptureStart();
        _captured = true;
    }

    private void MoveTo(float position)
    {
        _position = position;
        Apply(Easing.Evaluate(_ease, position));
    }

    private void ForwardDone()
    {
        _tween = null;
        OnComplete?.Invoke();
    }

    private void BackwardsDone()
    {
        _tween = null;
        OnBackwardsComplete?.Invoke();
    }
}
