
namespace Fathom.Game.Foundation;

/// <summary>Holds the log channels and switches and answers which logger serves a channel.</summary>
public sealed class ServiceAllocator : Component
{
    public static ServiceAllocator? Instance { get; internal set; }

    public List<TolviDebugServices> DebugServices = new();
    [RequireReference] public TolviDebugConfig? _tolviDebugConfig;

    public TolviDebugConfig? TolviDebugConfig => _tolviDebugConfig;

    protected override void Awake()
    {
        Instance = this;
        EngineLog.Enabled = _tolviDebugConfig?.IncludeEngineLogs ?? false;
    }

    /// <summary>The first entry in list order for the channel wins.</summary>
    public TolviDebugService? GetDebugService(ConfigType configType)
    {
        foreach (var entry in DebugServices)
            if (entry.ConfigType == configType) return entry.Service;
        return null;
    }

    /// <summary>The logger of a channel, looked up on every use.</summary>
    public static TolviDebugService? For(ConfigType channel) => Instance?.GetDebugService(channel);
}
