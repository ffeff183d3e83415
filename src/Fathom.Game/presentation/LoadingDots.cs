using Fathom.Engine.UI;

namespace Fathom.Game.Presentation;

/// <summary>A waiting hint whose dots count up and start over, on unscaled time.</summary>
public sealed class LoadingDots : Component
{
    public string BaseText = "Loading";
    public float StepSeconds = 0.4f;
    public Text? Target;

    private float _elapsed;
    private int _dots;

    protected override void OnEnable()
    {
        _elapsed = 0;
        _dots = 0;
        Write();
    }

    protected override void Update()
    {
        _elapsed += Time.UnscaledDeltaTime;
        if (_elapsed < StepSeconds) return;
        _elapsed -= StepSeconds;
        _dots = (_dots + 1) % 4;
        Write();
    }

    // Trailing spaces keep the centred word from shifting as the dots grow.
    private void Write()
    {
        if (Target != null) Target.Content = BaseText + new string('.', _dots) + new string(' ', 3 - _dots);
    }
}
