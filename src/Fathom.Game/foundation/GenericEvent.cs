namespace Fathom.Game.Foundation;

/// <summary>One lasting T per string key and per ad-state key, made on first request.</summary>
public sealed class GenericEvent<T> where T : new()
{
    private readonly Dictionary<string, T> _stringMap = new();
    private readonly Dictionary<AdState, T> _adStateMap = new();

    public T Get(string stringChannel)
    {
        if (!_stringMap.TryGetValue(stringChannel, out var v)) _stringMap[stringChannel] = v = new T();
        return v;
    }

    public T Get(AdState adStateChannel)
    {
        if (!_adStateMap.TryGetValue(adStateChannel, out var v)) _adStateMap[adStateChannel] = v = new T();
        return v;
    }
}
