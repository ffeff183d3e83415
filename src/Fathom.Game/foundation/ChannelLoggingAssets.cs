using Fathom.Engine.Assets;

namespace Fathom.Game.Foundation;

/// <summary>The log switches and one channel asset per kind of class, from the tuning folder.</summary>
public static class ChannelLoggingAssets
{
    public const string ConfigFile = "TolviDebugConfig.json";

    public static string ChannelFile(ConfigType channel) => $"TolviDebugService.{channel}.json";

    public static (TolviDebugConfig Config, List<TolviDebugServices> Channels) Load(string configsDirectory)
    {
        var config = TuningAssetLoader.Load<TolviDebugConfig>(Path.Combine(configsDirectory, ConfigFile));
        var channels = new List<TolviDebugServices>();
        foreach (var channel in Enum.GetValues<ConfigType>())
        {
            var service = TuningAssetLoader.Load<TolviDebugService>(Path.Combine(configsDirectory, ChannelFile(channel)));
            channels.Add(new TolviDebugServices(channel, service));
        }
        return (config, channels);
    }

    /// <summary>Creates the allocator on a new object of the scene; it must come before any component that logs.</summary>
    public static ServiceAllocator AddAllocator(Fathom.Engine.Core.Scene scene, string configsDirectory) =>
        AddAllocator(scene, Load(configsDirectory));

    /// <summary>The same, from assets already loaded (see <see cref="Load"/>).</summary>
    public static ServiceAllocator AddAllocator(Fathom.Engine.Core.Scene scene, (TolviDebugConfig Config, List<TolviDebugServices> Channels) loaded)
    {
        var (config, channels) = loaded;
        var allocator = scene.CreateObject("ServiceAllocator").AddComponent<ServiceAllocator>();
        allocator._tolviDebugConfig = config;
        allocator.DebugServices.AddRange(channels);
        return allocator;
    }
}
