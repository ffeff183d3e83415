using System.Globalization;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Session;

/// <summary>With --debug: logs the travelling hook's x (and the frame) each time it has moved a fifth of a unit sideways.</summary>
public sealed class HookTrace : Component
{
    private const float Step = 0.2f;
    private PlayerView? _hook;
    private float _logged = float.NaN;

    protected override void Update()
    {
        _hook ??= Scene.FindWithTag("Player")?.GetComponent<PlayerView>();
        if (_hook is not { IsTravelling: true })
        {
            _logged = float.NaN;
            return;
        }
        var x = _hook.Transform.Position.X;
        if (!float.IsNaN(_logged) && MathF.Abs(x - _logged) < Step) return;
        _logged = x;
        EngineLog.Log(string.Create(CultureInfo.InvariantCulture, $"Hook: x {x:0.00} at frame {Time.FrameCount}"));
    }
}
