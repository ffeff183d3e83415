/*
 * Checks the global log switch and the two ways of turning rich text into plain or terminal
 * output. EngineLog is static, so the class shares a collection with the other users of engine
 * state and undoes its changes.
 */
namespace Fathom.Engine.Tests.Logging;

[Collection("Scene")]
public class LogTests
{
    [Fact]
    public void The_global_switch_silences_every_line()
    {
        var sink = new CapturingLogSink();
        EngineLog.AddSink(sink);
        try
        {
            EngineLog.Enabled = false;
            EngineLog.Log("a");
            EngineLog.LogError("b");
            Assert.Empty(sink.Entries);
            EngineLog.Enabled = true;
            EngineLog.LogWarning("c", this);
            var e = Assert.Single(sink.Entries);
            Assert.Equal((LogLevel.Warning, "c", (object)this), (e.Level, e.Text, e.Context));
        }
        finally
        {
            // Restored even after a failed assertion, or later tests would log nothing and this
            // sink would go on collecting.
            EngineLog.Enabled = true;
            EngineLog.RemoveSink(sink);
        }
    }

    [Theory]
    [InlineData("<color=white>Services: hi</color>", "Services: hi")]
    [InlineData("WARNING: <color=#FF8000>Cfg: x</color>", "WARNING: Cfg: x")]
    [InlineData("a <b>b</b> <sprite=1>c", "a b c")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    public void Rich_text_tags_are_stripped_for_plain_sinks(string text, string plain) =>
        Assert.Equal(plain, RichText.Strip(text));

    [Fact]
    public void Colour_tags_become_ansi_colours()
    {
        var ansi = RichText.ToAnsi("<color=#FF8000>x</color>");
        // The hex pairs FF, 80 and 00 become 255, 128 and 0, and the closing tag becomes a reset.
        Assert.Contains("\u001b[38;2;255;128;0mx\u001b[0m", ansi);
    }
}
