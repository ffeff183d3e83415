/*
 * Loads the channel files that ship with the game and checks that each ConfigType gets a working
 * log channel, and that a damaged file is reported by file and field. The first test goes through
 * the allocator and a capturing sink, the second calls Load on a temporary copy.
 */
using Fathom.Engine.Assets;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Foundation;

[Collection("Scene")]
public class ChannelLoggingAssetsTests
{
    [Fact]
    public void The_shipped_assets_serve_every_channel_with_its_own_prefix()
    {
        GameStatics.ResetAll();
        var sink = new CapturingLogSink();
        EngineLog.AddSink(sink);
        try
        {
            var scene = new Scene();
            var allocator = ChannelLoggingAssets.AddAllocator(scene, TestPaths.Configs);
            scene.Activate();
            // One line is logged per channel in enum order, so a missing, swapped or wrongly
            // prefixed channel breaks the comparison.
            foreach (var channel in Enum.GetValues<ConfigType>()) ServiceAllocator.For(channel)!.Log("x", allocator);
            Assert.Equal(Enum.GetValues<ConfigType>().Select(c => $"<color=white>{c}: x</color>"), sink.Lines);
        }
        finally { EngineLog.RemoveSink(sink); EngineLog.Enabled = true; }
    }

    [Fact]
    public void A_bad_channel_file_is_refused_naming_it()
    {
        var dir = Directory.CreateTempSubdirectory("fathom-channels").FullName;
        try
        {
            foreach (var f in Directory.GetFiles(TestPaths.Configs, "TolviDebug*.json")) File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            // Only the Views file is damaged, with text where a boolean belongs; the rest stay
            // good so the error can only concern this one.
            File.WriteAllText(Path.Combine(dir, ChannelLoggingAssets.ChannelFile(ConfigType.Views)), """{ "_showThisLog": "yes" }""");
            var e = Assert.Throws<TuningAssetException>(() => ChannelLoggingAssets.Load(dir));
            Assert.Equal("TolviDebugService.Views.json", e.File);
            Assert.Equal("_showThisLog", e.Field);
        }
        finally { Directory.Delete(dir, true); }
    }
}
