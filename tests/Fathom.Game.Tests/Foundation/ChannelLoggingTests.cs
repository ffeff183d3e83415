/*
 * Fixes the exact text, level and context of log lines and the rules that decide whether a line is
 * written. A line passes the channel's own switch, the switches in the allocator's config and the
 * engine's switch before it reaches the capturing sink. Most tests use FoundationFixture, which
 * publishes an allocator once its scene is activated; the last one runs without any allocator.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Foundation;

[Collection("Scene")]
public class ChannelLoggingTests
{
    /// <summary>
    /// Each part is clamped to 0..1, multiplied by 255 and rounded. 0.5 gives 127.5 and goes up to
    /// 128 (80), while 0.9980392 gives 254.5 and goes down to 254 (FE), since halves go to the even
    /// number. Alpha is left out of the tag.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "<color=#FF8000>")]
    [InlineData(0f, 1f, 1f, "<color=#00FFFF>")]
    [InlineData(1.5f, -0.2f, 0.0019f, "<color=#FF0000>")]
    [InlineData(0.0019607843f, 0.5019608f, 0.9980392f, "<color=#0080FE>")]
    public void Colour_tags_round_halves_to_even_and_clamp(float r, float g, float b, string tag) =>
        Assert.Equal(tag, new TolviDebugService().GetColorHex(new Color(r, g, b, 0.3f)));

    [Fact]
    public void Each_kind_of_line_has_its_exact_format_and_level()
    {
        using var f = new FoundationFixture();
        f.Scene.Activate();
        var a = new SceneObject("A").AddComponent<Sender>();
        var b = new SceneObject("B").AddComponent<Sender>();

        f.Controllers.Event("StartLevel", a, b);
        f.Controllers.Log("hello", b);
        f.Controllers.LogWarning("careful", b);
        f.Controllers.LogError("broken", b);
        // A null prefix is written as nothing, but the colon stays.
        new TolviDebugService(true, null, Color.White).Log("no prefix", b);

        Assert.Equal(new[]
        {
            (LogLevel.Normal, "<color=#00FFFF>EVENT: A >> B :: StartLevel</color>"),
            (LogLevel.Normal, "<color=white>Controllers: hello</color>"),
            (LogLevel.Warning, "WARNING: <color=#FF8000>Controllers: careful</color>"),
            (LogLevel.Error, "ERROR:<color=#FF8000>Controllers: broken</color>"),
            (LogLevel.Normal, "<color=white>: no prefix</color>"),
        }, f.Log.Entries.Select(e => (e.Level, e.Text)));
        // The context is the object passed last, which for an event line is the receiver and not
        // the sender.
        Assert.All(f.Log.Entries, e => Assert.Same(b, e.Context));
    }

    /// <summary>
    /// Four lines are attempted, so one switch off leaves 3 and two leave 2.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, true, true, 0)]   // engine switch off silences everything
    [InlineData(true, false, true, true, true, 3)]   // no event lines, the rest stays
    [InlineData(true, true, false, true, true, 3)]
    [InlineData(true, true, true, false, false, 2)]
    public void Switches_decide_which_lines_are_written(bool engine, bool events, bool normal, bool warnings, bool errors, int expected)
    {
        // The config takes the engine switch last, although the cases list it first.
        using var f = new FoundationFixture(new TolviDebugConfig(events, normal, warnings, errors, engine));
        f.Scene.Activate();
        var a = new SceneObject("A").AddComponent<Sender>();
        f.Controllers.Event("E", a, a);
        f.Controllers.Log("n", a);
        f.Controllers.LogWarning("w", a);
        f.Controllers.LogError("e", a);
        Assert.Equal(expected, f.Log.Entries.Count);
        if (!events) Assert.DoesNotContain(f.Log.Lines, l => l.Contains("EVENT"));
    }

    [Fact]
    public void A_silent_channel_drops_its_lines_and_the_first_entry_serves_a_channel()
    {
        using var f = new FoundationFixture();
        var second = new TolviDebugService(true, "Second", Color.White);
        // This is a second entry for Controllers, added behind the fixture's own; the lookup must
        // keep returning the earlier one.
        f.Allocator.DebugServices.Add(new TolviDebugServices(ConfigType.Controllers, second));
        f.Allocator.DebugServices.Add(new TolviDebugServices(ConfigType.Views, new TolviDebugService(false, "Views", Color.White)));
        f.Scene.Activate();
        Assert.Same(f.Controllers, f.Allocator.GetDebugService(ConfigType.Controllers));
        Assert.Null(f.Allocator.GetDebugService(ConfigType.Features));

        // Errors are dropped too when the channel itself is silent.
        f.Allocator.GetDebugService(ConfigType.Views)!.LogError("x", null);
        Assert.Empty(f.Log.Entries);
    }

    [Fact]
    public void Without_an_allocator_lines_are_dropped_quietly()
    {
        GameStatics.ResetAll();
        var sink = new CapturingLogSink();
        EngineLog.AddSink(sink);
        try
        {
            new TolviDebugService(true, "P", Color.White).Log("x", null);
            var scene = new Scene();
            var level = scene.CreateObject("Level").AddComponent<LevelController>();
            scene.Activate();
            // StartLevel writes an event line when it can, so this shows that game code also runs
            // with no allocator published.
            level.StartLevel(level);
            Assert.Empty(sink.Entries);
        }
        finally { EngineLog.RemoveSink(sink); }
    }
}
