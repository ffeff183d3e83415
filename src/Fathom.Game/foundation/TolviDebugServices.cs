/*
 * Pairs a channel with its logger; ServiceAllocator.GetDebugService returns the first match, so a
 * second entry for a channel is never reached.
 */
namespace Fathom.Game.Foundation;

/// <summary>One entry of the channel table.</summary>
public sealed class TolviDebugServices
{
    public ConfigType ConfigType;
    public TolviDebugService? Service;

    public TolviDebugServices() { }

    public TolviDebugServices(ConfigType configType, TolviDebugService service)
    {
        ConfigType = configType;
        Service = service;
    }
}
