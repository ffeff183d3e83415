/*
 * Builds the background layers once in Start and moves them on in LateUpdate. Each LateUpdate
 * works out the camera's view as one BackgroundFrame and passes that same frame to every layer, so
 * they agree on bounds and time. World y 0 is the water surface and depth lies below it. Bubbles
 * and motes share BackgroundDrifters and differ only in the spawn test and starting values given
 * to it.
 */
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Configs;

namespace Fathom.Game.Gameplay;

/// <summary>
/// The water behind the items: it darkens with the camera's depth and carries light rays near the
/// surface, rising bubbles, weeds at the sides, far fish silhouettes and, in the deep, glowing motes.
/// Everything is drawn below sorting order 0, behind the items.
/// </summary>
public sealed class BackgroundController : Component
{
    [RequireReference] public BackgroundSpawnConfig? _backgroundSpawnConfig;
    /// <summary>The camera whose view the decorations fill; its background colour follows the depth.</summary>
    [RequireReference] public Camera? _camera;
    public Sprite? _pixelSprite;
    public Sprite? _foamSprite;
    public Sprite? _lightRaySprite;
    public Sprite? _bubbleSprite;
    public Sprite? _weedSprite;
    public Sprite? _farFishSprite;
    public Sprite? _sparkleSprite;

    /// <summary>
    /// The layers are null until Start has run, which is why the counts below fall back to 0.
    /// </summary>
    private BackgroundWater? _water;
    private BackgroundRays? _rays;
    private BackgroundDrifters? _bubbles;
    private BackgroundDrifters? _sparkles;
    private BackgroundSlots? _weeds;
    private BackgroundSlots? _farFish;

    /// <summary>Bubbles now rising.</summary>
    public int BubblesAlive => _bubbles?.Alive ?? 0;
    public int SparklesAlive => _sparkles?.Alive ?? 0;

    protected override void Start()
    {
        var config = _backgroundSpawnConfig ?? throw new InvalidOperationException($"{nameof(BackgroundController)} '{Name}': {nameof(_backgroundSpawnConfig)} is not set");
        var parent = Transform;
        // The orthographic size is half the view's height, so a size of 5 gives 10. It is read
        // once here, so the slots do not get a later change through this value.
        var viewHeight = 2f * (_camera?.OrthographicSize ?? Camera.DefaultOrthographicSize);
        _water = new BackgroundWater(Scene, parent, config, _pixelSprite, _foamSprite);
        _rays = new BackgroundRays(Scene, parent, config.LightRays, _lightRaySprite);
        _farFish = new BackgroundSlots(new SpritePool(Scene, parent, "Far fish", _farFishSprite, BackgroundOrder.FarFish), config.FarFish, swimmers: true, viewHeight);
        _weeds = new BackgroundSlots(new SpritePool(Scene, parent, "Weed", _weedSprite, BackgroundOrder.Weeds), config.Weeds, swimmers: false, viewHeight);

        var bubbles = config.Bubbles;
        // Without a sprite the cap is 0 and Update returns at once. Bubbles start 0.3 below the
        // view, at -5.3 for a bottom of -5, and the spawn test keeps that start well under the
        // surface. Lifetime stays 0, so a bubble lives until it surfaces or leaves the view.
        _bubbles = new BackgroundDrifters(new SpritePool(Scene, parent, "Bubble", _bubbleSprite, BackgroundOrder.Bubbles),
            _bubbleSprite is null ? 0 : bubbles.MaxAlive,
            f => f.Bottom < -0.5f,
            f => new BackgroundDrifters.Drifter
            {
                Alive = true,
                Position = new Vector2(GameRandom.Range(f.Left + 0.2f, f.Right - 0.2f), f.Bottom - 0.3f),
                Velocity = new Vector2(0f, bubbles.RiseSpeed.GetRandomValue()),
                Scale = bubbles.Scale.GetRandomValue(),
                Wobble = bubbles.Wobble,
                Phase = GameRandom.Range(0f, MathF.Tau),
                Alpha = 0.8f,
                Tint = Color.White,
            }) { PerSecond = bubbles.PerSecond };

        var sparkles = config.Sparkles;
        // Motes appear anywhere in the view once it is deep enough. When the camera rises above
        // StartDepth, spawning stops but living motes finish their time. Their positive Lifetime
        // drives the fade: alpha follows a half sine, reaching the configured value midway.
        _sparkles = new BackgroundDrifters(new SpritePool(Scene, parent, "Mote", _sparkleSprite, BackgroundOrder.Sparkles),
            _sparkleSprite is null ? 0 : sparkles.MaxAlive,
            f => f.Depth >= sparkles.StartDepth,
            f => new BackgroundDrifters.Drifter
            {
                Alive = true,
                Position = new Vector2(GameRandom.Range(f.Left, f.Right), GameRandom.Range(f.Bottom, f.Top)),
                Velocity = new Vector2(GameRandom.Range(-0.05f, 0.05f), GameRandom.Range(0.02f, 0.12f)),
                Scale = GameRandom.Range(0.35f, 0.8f),
                Wobble = 0.05f,
                Phase = GameRandom.Range(0f, MathF.Tau),
                Lifetime = sparkles.Lifetime,
                Alpha = sparkles.Alpha,
                Tint = sparkles.Tint,
            }) { PerSecond = sparkles.PerSecond };
    }

    // After the camera has moved for this frame.
    protected override void LateUpdate()
    {
        // A set _water stands for all the layers, since Start creates them together; the calls
        // below rely on that with their ! marks.
        if (_water is null || _backgroundSpawnConfig is null) return;
        var frame = Frame();
        // The depth colour applies only when the whole view is under water. With size 5, a centre
        // at y -3 puts the top at 2 and gives sky; at -8 the top is -3 and gives the depth colour.
        if (_camera != null) _camera.BackgroundColor = frame.Top <= 0f ? _backgroundSpawnConfig.ColorAtDepth(frame.Depth) : _backgroundSpawnConfig.SkyColor;
        _water.Update(frame);
        _rays!.Update(frame);
        _farFish!.Update(frame);
        _weeds!.Update(frame);
        _sparkles!.Update(frame);
        _bubbles!.Update(frame);
    }

    private BackgroundFrame Frame()
    {
        var size = _camera?.OrthographicSize ?? Camera.DefaultOrthographicSize;
        // Without a camera the view is taken as 1080 by 1920 portrait around the origin: a size of
        // 5 gives a half width of 2.8125.
        var halfWidth = _camera?.HalfWidth ?? size * 1080f / 1920f;
        var centre = _camera?.Transform.Position ?? Vector3.Zero;
        return new BackgroundFrame(centre.X - halfWidth, centre.X + halfWidth, centre.Y - size, centre.Y + size, Time.TimeSinceStart, Time.DeltaTime);
    }
}
