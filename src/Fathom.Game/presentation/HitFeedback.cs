using System.Collections;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Foundation;

namespace Fathom.Game.Presentation;

/// <summary>
/// What a hit feels like, on top of what the hit does: the view shakes a few pixels for a fifth of a second, the
/// screen's edges flash red and the mine bursts into shards where the hook met it. Looks only; it changes no state.
/// </summary>
public sealed class HitFeedback : Component
{
    public const float ShakeDuration = 0.22f;
    /// <summary>World units: about 10 reference pixels.</summary>
    public const float ShakeAmplitude = 0.05f;
    public const float FlashDuration = 0.45f;
    public const float FlashPeak = 0.7f;

    public CanvasGroup? _flash;
    public Sprite? _shard;

    private Routine? _running;

    /// <summary>The view's offset now: it dies down over <see cref="ShakeDuration"/>, alternating side each frame.</summary>
    public static Vector2 ShakeAt(float elapsed, int frame)
    {
        if (elapsed >= ShakeDuration) return Vector2.Zero;
        var left = 1f - elapsed / ShakeDuration;
        var side = frame % 2 == 0 ? 1f : -1f;
        return new Vector2(side, (frame % 3 - 1) * 0.6f) * (ShakeAmplitude * left * left);
    }

    protected override void Awake() => EventService.Player.OnHit.Subscribe(OnHit);

    private void OnHit(Component sender)
    {
        if (_running != null) _running.Stop();
        _running = StartRoutine(Play());
        var hook = Scene.FindWithTag("Player");
        if (hook != null && _shard != null) Burst(new Vector2(hook.Transform.Position.X, hook.Transform.Position.Y + 0.35f));
    }

    private IEnumerator Play()
    {
        var camera = Camera.MainOf(Scene);
        _flash?.SceneObject.SetActive(true);
        var elapsed = 0f;
        var frame = 0;
        while (elapsed < FlashDuration)
        {
            if (camera != null) camera.DrawOffset = ShakeAt(elapsed, frame++);
            if (_flash != null)
            {
                var t = elapsed / FlashDuration;
                // A quick rise, then a slower fade.
                _flash.Alpha = FlashPeak * (t < 0.15f ? t / 0.15f : (1f - t) / 0.85f);
            }
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
        }
        if (camera != null) camera.DrawOffset = Vector2.Zero;
        if (_flash != null)
        {
            _flash.Alpha = 0f;
            _flash.SceneObject.SetActive(false);
        }
        _running = null;
    }

    private void Burst(Vector2 at)
    {
        var obj = Scene.CreateObject("Mine burst");
        obj.Transform.Position = new Vector3(at, 0f);
        var shards = obj.AddComponent<ParticleEmitter>();
        shards.Sprite = _shard;
        shards.Emitting = false;
        shards.MaxParticles = 20;
        shards.Lifetime = new ParticleRange(0.35f, 0.7f);
        shards.StartSpeed = new ParticleRange(1.6f, 3.4f);
        shards.StartSize = new ParticleRange(0.12f, 0.26f);
        shards.StartColorA = Color.FromHex("#B71C1C");
        shards.StartColorB = Color.FromHex("#FF8A65");
        shards.Spread = 360;
        shards.Gravity = new Vector2(0f, -3f);
        shards.SortingOrder = 45;
        shards.Emit(18);
        StartRoutine(RemoveLater(obj, 0.8f));
    }

    private IEnumerator RemoveLater(SceneObject obj, float seconds)
    {
        var left = seconds;
        while (left > 0f)
        {
            yield return null;
            left -= Time.UnscaledDeltaTime;
        }
        Scene.Destroy(obj);
    }
}
