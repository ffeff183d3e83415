/*
 * Holds five switches that are filled from JSON or by the constructor and can only be read
 * afterwards; TolviDebugService checks four of them for each line.
 */
using System.Text.Json.Serialization;

namespace Fathom.Game.Foundation;

/// <summary>The global log switches: each kind of line, and the engine's whole log output.</summary>
public sealed class TolviDebugConfig
{
    /// <summary>
    /// JsonInclude is needed because the serializer skips private fields otherwise.
    /// </summary>
    [JsonInclude] private bool _includeEventLogs;
    [JsonInclude] private bool _includeNormalLogs;
    [JsonInclude] private bool _includeWarningLogs;
    [JsonInclude] private bool _includeErrorLogs;
    [JsonInclude] private bool _includeEngineDebug;

    /// <summary>
    /// The deserializer starts here, so a switch absent from the JSON stays false.
    /// </summary>
    public TolviDebugConfig() { }

    public TolviDebugConfig(bool events, bool normal, bool warnings, bool errors, bool engine)
    {
        _includeEventLogs = events;
        _includeNormalLogs = normal;
        _includeWarningLogs = warnings;
        _includeErrorLogs = errors;
        _includeEngineDebug = engine;
    }

    public bool IncludeEventLogs => _includeEventLogs;
    public bool IncludeNormalLogs => _includeNormalLogs;
    public bool IncludeWarningLogs => _includeWarningLogs;
    public bool IncludeErrorLogs => _includeErrorLogs;
    /// <summary>
    /// Unlike the other four, this is copied to EngineLog.Enabled once, in ServiceAllocator.Awake.
    /// </summary>
    public bool IncludeEngineLogs => _includeEngineDebug;
}
