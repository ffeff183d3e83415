namespace Fathom.Cloud.Client.Values;

/// <summary>Maps a type of the caller's own (say a timestamp record) to and from document values.</summary>
public interface ICloudValueConverter
{
    bool CanConvert(Type type);

    /// <summary>One of the document value kinds: long, double, bool, string, CloudTimestamp, map, list or null.</summary>
    object? ToCloudValue(object value);

    object? FromCloudValue(object? cloudValue, Type type);
}

/// <summary>Stores a caller's timestamp type as a document timestamp.</summary>
public sealed class TimestampConverter<T>(Func<CloudTimestamp, T> fromCloud, Func<T, CloudTimestamp> toCloud) : ICloudValueConverter
{
    public bool CanConvert(Type type) => type == typeof(T);

    public object? ToCloudValue(object value) => toCloud((T)value);

    public object? FromCloudValue(object? cloudValue, Type type) => cloudValue switch
    {
        CloudTimestamp t => fromCloud(t),
        _ => throw new InvalidCastException($"Expected a timestamp for {typeof(T).Name}, found {RecordMapper.KindName(cloudValue)}."),
    };
}
