using Fathom.Desktop.Tests.Support;
namespace Fathom.Desktop.Tests.Hosting;

/// <summary>
/// The real host, built and run as a child process with no display (SDL's offscreen driver), as a player would
/// start it. One process each: SDL allows one window per process.
/// </summary>
public sealed class DesktopHostTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fathom-desktop-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData(false, "1", "2")]
    [InlineData(true, "1", "2")]
    [InlineData(true, "5", "0.5")] // quitting before the screenshot is due: it is taken at the quit
    public async Task Renders_the_first_launch_into_a_1080x1920_png_and_exits_0(bool headless, string shotAt, string quitAfter)
    {
        var shot = Path.Combine(_dir, "shot.png");
        List<string> args = ["--data-dir", _dir, "--screenshot", shot, "--screenshot-at", shotAt, "--quit-after", quitAfter];
        if (headless)
            args.Add("--headless");

        var run = await HostProcess.RunAsync(args);

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.True(File.Exists(shot), $"no screenshot; stderr:\n{run.Error}");
        var image = FrameImage.Load(shot);
        Assert.Equal((1080, 1920), (image.Width, image.Height));

        // A real picture, not a cleared target or the back buffer's white rows.
        Assert.True(image.DistinctColours() > 300, $"only {image.DistinctColours()} colours");
        Assert.True(image.Share(0, 0, 1080, 40, p => p is (255, 255, 255)) < 0.05, "the top rows are white");

        Assert.True(image.Share(0, 1750, 1080, 1900, p => p.B > p.R + 20) > 0.9, "no deep water at the bottom");
        // Headless runs keep one virtual clock, so the picture is known: half a second in, the loading screen;
        // a second in, on a first launch, the consent card over it. A windowed run is on the wall clock and may
        // still be loading under load.
        var early = double.Parse(quitAfter, System.Globalization.CultureInfo.InvariantCulture) < 1;
        var loading = image.Share(140, 470, 940, 760, p => p.R > 235 && p.G > 235 && p.B > 235) > 0.06
            && image.Share(140, 470, 940, 760, p => p.R < 40 && p.G < 70 && p.B < 100) > 0.03;
        var consent = image.Share(120, 520, 960, 1400, p => p.R > 240 && p.G > 235 && p.B > 210) > 0.4
            && image.Share(120, 520, 960, 1400, p => p.R < 40 && p.G < 70 && p.B < 100) > 0.01;
        if (!headless) Assert.True(loading || consent, "neither the loading screen's title nor the consent card");
        else if (early) Assert.True(loading, "the loading screen's title is missing");
        else Assert.True(consent, "the consent card is missing");
    }

    [Fact]
    public async Task Plays_its_sound_through_the_device_when_there_is_one()
    {
        var wav = Path.Combine(_dir, "heard.wav");
        var config = Path.Combine(_dir, "alsoft.conf");
        File.WriteAllText(config, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");

        var run = await HostProcess.RunAsync(["--data-dir", _dir, "--quit-after", "1.5"],
            new Dictionary<string, string?> { ["ALSOFT_CONF"] = config, ["ALSOFT_DRIVERS"] = null });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.DoesNotContain("running silent", run.Error);
        var peak = WavPeak(File.ReadAllBytes(wav));
        Assert.True(peak > 0.05, $"the recorded output peaks at {peak}");
    }

    [Fact]
    public async Task Runs_silent_and_still_exits_0_without_a_sound_device()
    {
        var run = await HostProcess.RunAsync(["--data-dir", _dir, "--quit-after", "0.2"],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "no-such-driver" });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        Assert.Contains("no sound device", run.Error);
    }

    [Fact]
    public async Task Through_alsa_without_a_card_stderr_holds_only_the_games_own_line()
    {
        var run = await HostProcess.RunAsync(["--data-dir", _dir, "--quit-after", "0.2"],
            new Dictionary<string, string?> { ["ALSOFT_DRIVERS"] = "alsa", ["ALSA_CONFIG_PATH"] = null });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}; stderr:\n{run.Error}");
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // A machine with a sound card opens it and says nothing; one without says so once.
        Assert.True(lines.Length <= 1 && lines.All(l => l.StartsWith("Fathom: no sound device", StringComparison.Ordinal)), run.Error);
    }

    [Fact]
    public async Task A_bad_option_exits_2_before_any_window_opens()
    {
        var run = await HostProcess.RunAsync(["--data-dir", _dir, "--frobnicate"]);

        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("Fathom: unknown option '--frobnicate'", run.Error);
        Assert.Contains("Usage: Fathom [options]", run.Error);
    }

    /// <summary>Largest absolute sample of a 32-bit float WAV, as OpenAL's wave writer produces.</summary>
    private static double WavPeak(byte[] wav)
    {
        var pos = 12;
        while (pos + 8 <= wav.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(wav, pos, 4);
            var size = BitConverter.ToInt32(wav, pos + 4);
            if (id == "data")
            {
                var end = Math.Min(wav.Length, pos + 8 + (size > 0 ? size : wav.Length));
                var peak = 0.0;
                for (var i = pos + 8; i + 4 <= end; i += 4)
                    peak = Math.Max(peak, Math.Abs(BitConverter.ToSingle(wav, i)));
                return peak;
            }
            pos += 8 + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in the WAV file");
    }
}
