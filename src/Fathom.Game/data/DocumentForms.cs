using Fathom.Cloud.Client.Values;

namespace Fathom.Game.Data;

/// <summary>
/// The records' document forms: integers as the database's integers, floats as doubles, flags as booleans,
/// texts as strings and timestamps as the database's timestamps. Reading matches fields by name and ignores
/// the ones a record does not know.
/// </summary>
public static class DocumentForms
{
    public static readonly IReadOnlyList<ICloudValueConverter> Converters = new ICloudValueConverter[]
    {
        new TimestampConverter<Timestamp>(t => new Timestamp(t.Seconds, t.Nanoseconds), t => new CloudTimestamp(t.Seconds, t.Nanoseconds)),
    };

    public static readonly RecordMapper Mapper = new(Converters);

    public static Dictionary<string, object?> ToFields(object record) => Mapper.ToFields(record);

    /// <summary>
    /// The user data of a document. A group the document lacks is left absent so that the loader can tell;
    /// a field the document lacks keeps its new-record value.
    /// </summary>
    public static UserData ReadUserData(IReadOnlyDictionary<string, object?> fields)
    {
        var data = Mapper.ConvertTo<UserData>(fields);
        if (!fields.ContainsKey(nameof(UserData.Application))) data.Application = null;
        if (!fields.ContainsKey(nameof(UserData.Security))) data.Security = null;
        if (!fields.ContainsKey(nameof(UserData.Stats))) data.Stats = null;
        if (!fields.ContainsKey(nameof(UserData.Tenjin))) data.Tenjin = null;
        if (!fields.ContainsKey(nameof(UserData.Features))) data.Features = null;
        if (!fields.ContainsKey(nameof(UserData.Progress))) data.Progress = null;
        return data;
    }

    /// <summary>The fields as indented JSON text, the form the loader decodes settings from and writes to the log.</summary>
    public static string ToJsonText(IReadOnlyDictionary<string, object?> fields) => PlainJson.Write(fields, indented: true);
}
