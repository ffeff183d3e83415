using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Bench.Rendering;

/// <summary>
/// Frame cost of describing a world of sprites to a renderer that draws nothing, with culling and without.
/// The sprites stand in a column 20 times as tall as the camera's view, so it sees about 5% of them. Culled,
/// they are measured twice: moving (each looked at every frame) and at rest (filed by band of height, so
/// only the bands near the view are looked at), in the same rounds.
/// Then, with a display, the same frames drawn for real by MonoGame offscreen (<see cref="MonoGameDrawRun"/>).
/// Options: --sprites N (default 5000), --frames N (per round, default 2000), --rounds N (default 5).
/// </summary>
public static class RenderingBenchmark
{
    public static Task<int> RunAsync(string[] args)
    {
        int sprites = 5000, frames = 2000, rounds = 5;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (!int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
                return Fail($"'{args[i + 1]}' is not a positive whole number");
            switch (args[i])
            {
                case "--sprites": sprites = value; break;
                case "--frames": frames = value; break;
                case "--rounds": rounds = value; break;
                default: return Fail($"unknown option '{args[i]}'");
            }
        }
        if (args.Length % 2 != 0) return Fail($"option '{args[^1]}' needs a value");

        var scene = BuildScene(sprites, new TextureRegistry());
        var renderer = new NullRenderer();
        var culled = new FrameBuilder { Culling = true };
        var unculled = new FrameBuilder { Culling = false };
        var renderers = scene.FindComponents<SpriteRenderer>().ToList();
        var withCulling = new List<double>();
        var withoutCulling = new List<double>();
        var atRest = new List<double>();
        FrameStats restStats = default;
        for (var r = -1; r < rounds; r++)
        {
            // Round -1 warms every path up.
            var count = r < 0 ? frames / 4 : frames;
            SetResting(renderers, false);
            var onFrame = Measure(scene, culled, renderer, count);
            var offFrame = Measure(scene, unculled, renderer, count);
            SetResting(renderers, true);
            culled.Draw(scene, renderer);
            var restFrame = Measure(scene, culled, renderer, count);
            restStats = culled.LastFrame;
            if (r < 0) continue;
            withCulling.Add(onFrame);
            withoutCulling.Add(offFrame);
            atRest.Add(restFrame);
        }
        SetResting(renderers, false);
        var on = Median(withCulling);
        var off = Median(withoutCulling);
        var rest = Median(atRest);
        var stats = restStats;
        Console.WriteLine($"Rendering benchmark: {sprites} sprites, {frames} frames x {rounds} rounds per mode, null renderer.");
        Console.WriteLine($"The camera sees {stats.WorldDrawn} of {stats.WorldRenderers} ({(double)stats.WorldDrawn / stats.WorldRenderers:P1}).");
        Console.WriteLine();
        Console.WriteLine("| mode                      | µs per frame (median) | min - max µs | commands per frame |");
        Console.WriteLine("|---------------------------|----------------------:|-------------:|-------------------:|");
        Row("culling on, at rest", atRest, stats.WorldDrawn);
        Row("culling on, moving", withCulling, culled.LastFrame.WorldDrawn);
        Row("culling off", withoutCulling, unculled.LastFrame.WorldDrawn);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ratio (off / on): {off / rest:F1}x at rest, {off / on:F1}x moving"));
        GC.KeepAlive(renderer.Checksum);

        // The real draw of the same frames: far fewer of them, since each waits for the GPU.
        var drawn = MonoGameDrawRun.Measure(registry => BuildScene(sprites, registry), Math.Max(8, frames / 20), rounds);
        if (drawn is not { } gpu)
        {
            Console.WriteLine("MonoGame draw: skipped, DISPLAY is not set.");
            return Task.FromResult(0);
        }
        Console.WriteLine();
        Console.WriteLine($"MonoGame draw into a 1080x1920 target, waited for on the GPU ({Math.Max(8, frames / 20)} frames x {rounds} rounds per mode):");
        Console.WriteLine("| mode            | µs per frame |");
        Console.WriteLine("|-----------------|-------------:|");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| culling on      | {gpu.On,12:F1} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| culling off     | {gpu.Off,12:F1} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| culled, 540x960 | {gpu.Window,12:F1} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Ratio (off / on): {gpu.Off / gpu.On:F1}x; full size / window size: {gpu.On / gpu.Window:F1}x"));
        return Task.FromResult(0);
    }

    private static Scene BuildScene(int count, TextureRegistry registry)
    {
        GameRandom.Initialize(1);
        var scene = new Scene();
        var texture = registry.Add("atlas", new PixelImage(512, 512));
        var sprite = new Sprite("fish", texture, new AtlasRegion(0, 0, 160, 96), new Vector2(0.5f, 0.5f), 192);
        var camera = scene.CreateObject("Main Camera");
        camera.AddComponent<Camera>();
        // The view is 10 units tall and the column 200, so the camera sees about 5% of the sprites.
        const float columnHeight = 200f;
        camera.Transform.LocalPosition = new Vector3(0, -columnHeight / 2, -10);
        var parent = scene.CreateObject("Items");
        for (var i = 0; i < count; i++)
        {
            var obj = scene.CreateObject($"Item{i}", parent.Transform);
            obj.Transform.LocalPosition = new Vector3(GameRandom.Range(-2.5f, 2.5f), -GameRandom.Range(0f, columnHeight), 0);
            obj.Transform.LocalRotation = GameRandom.Range(-20f, 20f);
            if (GameRandom.Value < 0.5f) obj.Transform.LocalScale = new Vector3(-1, 1, 1);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = GameRandom.Range(0, 4);
        }
        scene.Activate();
        return scene;
    }

    private static void SetResting(List<SpriteRenderer> sprites, bool resting)
    {
        foreach (var s in sprites) s.Resting = resting;
    }

    private static void Row(string mode, List<double> values, int commands) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {mode,-25} | {Median(values),21:F1} | {$"{values.Min():F1} - {values.Max():F1}",12} | {commands,18} |"));

    /// <summary>Mean microseconds per frame.</summary>
    private static double Measure(Scene scene, FrameBuilder builder, IRenderer renderer, int frames)
    {
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) builder.Draw(scene, renderer);
        return watch.Elapsed.TotalMilliseconds * 1000 / frames;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static Task<int> Fail(string message)
    {
        Console.Error.WriteLine($"{message}. Options: --sprites N --frames N --rounds N");
        return Task.FromResult(2);
    }
}
