using StbImageSharp;
using Fathom.Desktop.Tests.Support;

namespace Fathom.Desktop.Tests.Rendering;

/// <summary>
/// Game time is frame-locked, so every run of a scene must give the same picture at the same second. Several windowed
/// hosts at once keep the software rasteriser busy, which is when a read-back that does not wait for the frame shows
/// half-drawn tiles; a headless host, which draws only the shot frame, joins them as one more witness.
/// </summary>
[Collection("Engine scene")]
public sealed class ScreenshotRepeatabilityTests : IDisposable
{
    private const int WindowedRuns = 4;

    private readonly string _dir = Directory.CreateTempSubdirectory("fathom-repeat-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("screens-end")]
    [InlineData("gallery")]
    public async Task Runs_of_one_scene_at_once_give_identical_pictures(string scene)
    {
        var runs = Enumerable.Range(0, WindowedRuns + 1).Select(i => RenderAsync(scene, i, headless: i == WindowedRuns)).ToArray();
        var shots = await Task.WhenAll(runs);

        var first = Decode(shots[0]);
        for (var i = 1; i < shots.Length; i++)
        {
            var other = Decode(shots[i]);
            Assert.Equal((first.Width, first.Height), (other.Width, other.Height));
            var (count, box) = Differences(first, other);
            Assert.True(count == 0, $"{scene}: run {i} differs from run 0 in {count} pixels within {box}");
        }
    }

    private async Task<string> RenderAsync(string scene, int run, bool headless)
    {
        var data = Path.Combine(_dir, $"data{run}");
        var shot = Path.Combine(_dir, $"shot{run}.png");
        List<string> args = ["--scene", scene, "--data-dir", data, "--screenshot", shot, "--screenshot-at", "1.3", "--quit-after", "1.4"];
        if (headless)
            args.Add("--headless");
        var outcome = await HostProcess.RunAsync(args);
        Assert.True(outcome.ExitCode == 0, $"{scene} run {run}: exit code {outcome.ExitCode}; stderr:\n{outcome.Error}");
        return shot;
    }

    private static ImageResult Decode(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);

    private static (int Count, string Box) Differences(ImageResult a, ImageResult b)
    {
        int count = 0, x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var p = 0; p < a.Width * a.Height; p++)
        {
            var i = p * 4;
            if (a.Data[i] == b.Data[i] && a.Data[i + 1] == b.Data[i + 1] && a.Data[i + 2] == b.Data[i + 2] && a.Data[i + 3] == b.Data[i + 3])
                continue;
            count++;
            var (x, y) = (p % a.Width, p / a.Width);
            (x0, y0, x1, y1) = (Math.Min(x0, x), Math.Min(y0, y), Math.Max(x1, x), Math.Max(y1, y));
        }
        return (count, count == 0 ? "nothing" : $"x {x0}..{x1}, y {y0}..{y1}");
    }
}
