/*
 * Formats log lines for one channel and hands them to EngineLog. A line passes only if the
 * channel's own switch and the global switch for its kind are both on. The global switches come
 * from the current ServiceAllocator, so without an allocator or its config nothing is written,
 * errors included.
 */
using System.Text.Json.Serialization;

namespace Fathom.Game.Foundation;

/// <summary>One log channel: its switch, prefix and prefix colour. Switches are read on every line.</summary>
public sealed class TolviDebugService
{
    private static readonly Color EventColor = new(0, 1, 1, 1);

    [JsonInclude] private bool _showThisLog;
    [JsonInclude] private string? _prefix;
    [JsonInclude] private Color _prefixColor;

    public TolviDebugService() { }

    public TolviDebugService(bool showThisLog, string? prefix, Color prefixColor)
    {
        _showThisLog = showThisLog;
        _prefix = prefix;
        _prefixColor = prefixColor;
    }

    /// <summary>
    /// A property despite its field-like name: it is looked up on each call, so a channel follows a
    /// newly published allocator.
    /// </summary>
    private static TolviDebugConfig? _tolviDebugConfig => ServiceAllocator.Instance?.TolviDebugConfig;

    public void Event(object? message, Component? Sender, object? receiver)
    {
        var config = _tolviDebugConfig;
        // The pattern also rejects a null config, so no separate null check is needed.
        if (!_showThisLog || config is not { IncludeEventLogs: true }) return;
        // Events go out at Normal level in the fixed event colour, without the channel's prefix,
        // and with the receiver as context.
        EngineLog.Write(LogLevel.Normal,
            $"{GetColorHex(EventColor)}EVENT: {NameOf(Sender)} >> {NameOf(receiver)} :: {message}</color>", receiver);
    }

    public void Log(object? message, object? sender)
    {
        if (!_showThisLog || _tolviDebugConfig is not { IncludeNormalLogs: true }) return;
        // Normal lines are white; the prefix colour is used for warnings and errors.
        EngineLog.Write(LogLevel.Normal, $"<color=white>{_prefix}: {message}</color>", sender);
    }

    public void LogWarning(object? message, object? sender)
    {
        if (!_showThisLog || _tolviDebugConfig is not { IncludeWarningLogs: true }) return;
        EngineLog.Write(LogLevel.Warning, $"WARNING: {GetColorHex(_prefixColor)}{_prefix}: {message}</color>", sender);
    }

    public void LogError(object? message, object? sender)
    {
        if (!_showThisLog || _tolviDebugConfig is not { IncludeErrorLogs: true }) return;
        EngineLog.Write(LogLevel.Error, $"ERROR:{GetColorHex(_prefixColor)}{_prefix}: {message}</color>", sender);
    }

    /// <summary>The opening colour tag: six upper-case hex digits, halves rounded to even, alpha left out.</summary>
    public string GetColorHex(Color color) =>
        $"<color=#{Channel(color.R):X2}{Channel(color.G):X2}{Channel(color.B):X2}>";

    /// <summary>
    /// Half a channel, 0.5, gives 127.5, which rounds to 128 and prints as 80; 1.2 gives 306 and is
    /// clamped to 255, so the tag keeps two digits per channel.
    /// </summary>
    private static int Channel(float v) => (int)Math.Clamp(MathF.Round(v * 255f, MidpointRounding.ToEven), 0f, 255f);

    private static string NameOf(object? o) => o switch
    {
        null => "Null",
        Component c => c.Name,
        _ => o.ToString() ?? "",
    };
}
