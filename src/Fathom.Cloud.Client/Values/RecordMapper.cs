/*
 * Maps .NET objects to document values and back by reflection, with the caller's converters asked
 * before the built-in rules. ToFields and the public ToCloudValue start a recursive walk over the
 * object that yields document kinds. ConvertTo and FromCloudValue walk the other way, led by the
 * target type, and hand containers to ToRecord, ToDictionary and ToList, which call back for each
 * child. Each step extends a path such as Order.lines[2].price for error messages. Type shapes are
 * cached for the whole process, while converters belong to one mapper.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Fathom.Cloud.Client.Values;

/// <summary>
/// Turns records into document fields and back, matching public fields and properties by their exact names.
/// Keys a record lacks are ignored; members the document lacks keep the value the record's constructor gave them.
/// </summary>
public sealed class RecordMapper
{
    /// <summary>
    /// Limits the walk from objects to values. The root is depth 0, so depth 32 still passes and 33
    /// throws, which ends a record that refers to itself before the stack overflows.
    /// </summary>
    private const int MaxDepth = 32;
    /// <summary>
    /// Shared by all mappers, which works because a shape is built from the type alone and knows
    /// nothing of converters. Threads that race may build a shape twice, but GetOrAdd hands all of
    /// them the one that was stored.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, RecordShape> Shapes = new();
    private readonly ICloudValueConverter[] _converters;

    /// <summary>
    /// ToArray takes a copy, so later changes to the caller's collection have no effect. The order
    /// counts: the first converter that accepts a type wins.
    /// </summary>
    public RecordMapper(IEnumerable<ICloudValueConverter>? converters = null) => _converters = converters?.ToArray() ?? [];

    public static RecordMapper Default { get; } = new();

    /// <summary>The fields of a record, or of a dictionary with string keys.</summary>
    public Dictionary<string, object?> ToFields(object record)
    {
        ArgumentNullException.ThrowIfNull(record);
        // Strings, numbers and lists convert without error but yield no dictionary, so they are
        // refused here. A converter may also supply the fields, if it returns a Dictionary<string,
        // object?>.
        return ToCloudValue(record, record.GetType().Name, 0) as Dictionary<string, object?>
               ?? throw new ArgumentException($"A {record.GetType().Name} cannot be a document; pass a record or a dictionary.", nameof(record));
    }

    public object? ToCloudValue(object? value) => ToCloudValue(value, "value", 0);

    public T ConvertTo<T>(IReadOnlyDictionary<string, object?> fields) => (T)FromCloudValue(fields, typeof(T), typeof(T).Name)!;

    /// <summary>
    /// The order of the tests carries the rules. Converters see the target type first, even for
    /// null; then Nullable is unwrapped, object takes the value as it is, and null is settled
    /// before any test of the value's kind. Dictionaries and lists come before records, or they
    /// would be treated as records themselves.
    /// </summary>
    public object? FromCloudValue(object? value, Type type, string path)
    {
        var converter = FindConverter(type);
        if (converter is not null)
            return converter.FromCloudValue(value, type);
        var underlying = Nullable.GetUnderlyingType(type);
        // The recursion asks converters again, now for the underlying type. Null returns at once,
        // so a converter for T is not called for a null T?.
        if (underlying is not null)
            return value is null ? null : FromCloudValue(value, underlying, path);
        // The caller gets the document kind itself: an integer arrives as a long, a map as a
        // dictionary.
        if (type == typeof(object))
            return value;
        // Null becomes the default of a value type, so a stored null read into an int gives 0, and
        // null for a reference type.
        if (value is null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;

        if (type == typeof(string))
            return value as string ?? throw Mismatch(path, value, type);
        if (type == typeof(bool))
            return value is bool b ? b : throw Mismatch(path, value, type);
        // ToCloudValue stores enums as numbers, but names are read as well. Names are
        // case-sensitive, and a number need not match a defined member.
        if (type.IsEnum)
            return value switch
            {
                long l => Enum.ToObject(type, l),
                string s when Enum.TryParse(type, s, false, out var named) => named,
                _ => throw Mismatch(path, value, type),
            };
        if (IsInteger(type))
            return ToInteger(value, type, path);
        // Integers are accepted for the fractional types, so a stored 5 reads into a double as
        // 5.0.
        if (type == typeof(double) || type == typeof(float) || type == typeof(decimal))
            return value switch
            {
                double d => Convert.ChangeType(d, type, CultureInfo.InvariantCulture),
                long l => Convert.ChangeType(l, type, CultureInfo.InvariantCulture),
                _ => throw Mismatch(path, value, type),
            };
        if (type == typeof(CloudTimestamp) || type == typeof(DateTimeOffset) || type == typeof(DateTime))
        {
            if (value is not CloudTimestamp t)
                throw Mismatch(path, value, type);
            if (type == typeof(CloudTimestamp))
                return t;
            // The cast to object matters: DateTime converts implicitly to DateTimeOffset, so
            // without it both branches would become a DateTimeOffset and a DateTime member would
            // get the wrong type.
            return type == typeof(DateTime) ? (object)t.ToDateTime() : t.ToDateTimeOffset();
        }
        if (DictionaryValueType(type) is { } valueType)
            return value is IReadOnlyDictionary<string, object?> map ? ToDictionary(map, type, valueType, path) : throw Mismatch(path, value, type);
        if (ListElementType(type) is { } elementType)
            return value is IReadOnlyList<object?> list ? ToList(list, type, elementType, path) : throw Mismatch(path, value, type);
        if (value is IReadOnlyDictionary<string, object?> fields)
            return ToRecord(fields, type, path);
        throw Mismatch(path, value, type);
    }

    /// <summary>
    /// Names a value's kind in document terms for error messages, here and in TimestampConverter.
    /// Other objects show their .NET type name.
    /// </summary>
    internal static string KindName(object? value) => value switch
    {
        null => "null",
        long => "integer",
        double => "double",
        bool => "boolean",
        string => "string",
        CloudTimestamp => "timestamp",
        IReadOnlyDictionary<string, object?> => "map",
        IReadOnlyList<object?> => "array",
        _ => value.GetType().Name,
    };

    /// <summary>
    /// Picks by the runtime type of the value, not by the declared type of the member that held it.
    /// Case order matters: strings and dictionaries are sequences too, so they must come before the
    /// IEnumerable case, and whatever no case takes is read as a record.
    /// </summary>
    private object? ToCloudValue(object? value, string path, int depth)
    {
        if (value is null)
            return null;
        if (depth > MaxDepth)
            throw new ArgumentException($"{path} nests deeper than {MaxDepth} levels; does the record refer to itself?");
        var type = value.GetType();
        var converter = FindConverter(type);
        // What the converter returns goes into the result as it is, with no further conversion.
        if (converter is not null)
            return converter.ToCloudValue(value);
        switch (value)
        {
            case string s:
                return s;
            case bool b:
                return b;
            case char c:
                return c.ToString();
            case Enum e:
                return Convert.ToInt64(e, CultureInfo.InvariantCulture);
            // Kept apart from the other integers because its upper half exceeds long; the range
            // test gives an error with the path where Convert would throw a bare
            // OverflowException.
            case ulong u:
                return u <= long.MaxValue ? (long)u : throw new ArgumentException($"{path}: {u} does not fit a 64-bit signed integer.");
            case sbyte or byte or short or ushort or int or uint or long:
                return Convert.ToInt64(value, CultureInfo.InvariantCulture);
            case float f:
                // The shortest text of the float, so 1.1f is stored as 1.1 and not 1.100000023841858.
                return Finite(double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture), path);
            case double d:
                return Finite(d, path);
            // A decimal has up to 29 significant digits and a double about 17, so long decimals
            // are rounded. The range of a decimal is far smaller, so the result is finite.
            case decimal m:
                return (double)m;
            case CloudTimestamp t:
                return t;
            case DateTimeOffset dto:
                return CloudTimestamp.FromDateTimeOffset(dto);
            case DateTime dt:
                return CloudTimestamp.FromDateTime(dt);
            // Covers Dictionary<string, T> for any T through the non-generic interface. Keys are
            // tested one by one, so an empty dictionary with other keys passes as an empty map.
            case IDictionary dictionary:
                var map = new Dictionary<string, object?>(StringComparer.Ordinal);
                foreach (DictionaryEntry entry in dictionary)
                {
                    if (entry.Key is not string key)
                        throw new ArgumentException($"{path}: map keys must be strings, found {entry.Key.GetType().Name}.");
                    map[key] = ToCloudValue(entry.Value, path + "." + key, depth + 1);
                }
                return map;
            // Catches string-keyed maps that do not implement IDictionary. As plain sequences they
            // would be stored as a list of records with Key and Value. A repeated key makes
            // ToDictionary throw.
            case IEnumerable<KeyValuePair<string, object?>> pairs:
                return pairs.ToDictionary(p => p.Key, p => ToCloudValue(p.Value, path + "." + p.Key, depth + 1), StringComparer.Ordinal);
            case IEnumerable sequence:
                var list = new List<object?>();
                int index = 0;
                foreach (var item in sequence)
                    list.Add(ToCloudValue(item, $"{path}[{index++}]", depth + 1));
                return list;
        }
        var shape = Shapes.GetOrAdd(type, t => new RecordShape(t));
        // Refusing a type with nothing to read keeps it from being stored as an empty map, which
        // would lose its content without a sign.
        if (shape.Readable.Count == 0)
            throw new ArgumentException($"{path}: a {type.Name} has no public fields or properties to store.");
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        // A member that is null is stored as a null value under its name; it is not left out.
        foreach (var member in shape.Readable)
            fields[member.Name] = ToCloudValue(member.Get(value), path + "." + member.Name, depth + 1);
        return fields;
    }

    /// <summary>
    /// Builds the object in two steps: constructor parameters first, then the writable members the
    /// constructor was not given. Map keys that match neither are ignored.
    /// </summary>
    private object ToRecord(IReadOnlyDictionary<string, object?> fields, Type type, string path)
    {
        var shape = Shapes.GetOrAdd(type, t => new RecordShape(t));
        object record;
        HashSet<string>? viaConstructor = null;
        if (shape.Constructor is { } constructor && shape.ConstructorParameters.Length > 0)
        {
            var parameters = shape.ConstructorParameters;
            var arguments = new object?[parameters.Length];
            // Remembers the names passed to the constructor, so the loop over members does not
            // convert and set them a second time.
            viaConstructor = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i];
                if (p.Name is not null && fields.TryGetValue(p.Name, out var given))
                {
                    arguments[i] = FromCloudValue(given, p.ParameterType, path + "." + p.Name);
                    viaConstructor.Add(p.Name);
                }
                else
                {
                    // A key the map lacks falls back to the parameter's declared default, then to
                    // the zero value of a value type, then to null.
                    arguments[i] = p.HasDefaultValue ? p.DefaultValue
                        : p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null;
                }
            }
            record = constructor.Invoke(arguments);
        }
        else
        {
            // Without parameters to fill, the constructor runs with no arguments. A struct may
            // have no declared constructor and starts from its default; a class without one cannot
            // be built.
            record = shape.Constructor?.Invoke(null)
                     ?? (type.IsValueType ? Activator.CreateInstance(type)! : throw new InvalidCastException($"{path}: a {type.Name} has no public constructor to build it from a map."));
        }
        foreach (var member in shape.Writable)
        {
            // A missing key leaves the member as construction set it, while a key with a null
            // value goes through FromCloudValue and does overwrite it.
            if (viaConstructor?.Contains(member.Name) == true || !fields.TryGetValue(member.Name, out var given))
                continue;
            member.Set(record, FromCloudValue(given, member.Type, path + "." + member.Name));
        }
        return record;
    }

    private object ToDictionary(IReadOnlyDictionary<string, object?> map, Type type, Type valueType, string path)
    {
        // An interface cannot be created, so it gets a Dictionary<string, V>. A concrete type
        // needs a public parameterless constructor and the non-generic IDictionary used to fill
        // it.
        var concrete = type.IsInterface ? typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType) : type;
        var result = (IDictionary)Activator.CreateInstance(concrete)!;
        foreach (var (key, item) in map)
            result[key] = FromCloudValue(item, valueType, path + "." + key);
        return result;
    }

    private object ToList(IReadOnlyList<object?> list, Type type, Type elementType, string path)
    {
        if (type.IsArray)
        {
            var array = Array.CreateInstance(elementType, list.Count);
            for (int i = 0; i < list.Count; i++)
                array.SetValue(FromCloudValue(list[i], elementType, $"{path}[{i}]"), i);
            return array;
        }
        // ListElementType lets through only arrays, List<T> and interfaces that List<T>
        // implements, so a List<T> fits whatever is left after the array case.
        var concrete = type.IsInterface ? typeof(List<>).MakeGenericType(elementType) : type;
        var result = (IList)Activator.CreateInstance(concrete)!;
        for (int i = 0; i < list.Count; i++)
            result.Add(FromCloudValue(list[i], elementType, $"{path}[{i}]"));
        return result;
    }

    /// <summary>
    /// Null means that no converter wants the type and the built-in rules apply.
    /// </summary>
    private ICloudValueConverter? FindConverter(Type type)
    {
        foreach (var converter in _converters)
            if (converter.CanConvert(type))
                return converter;
        return null;
    }

    /// <summary>
    /// Accepts a double when it is whole: 5.0 reads as 5, while 5.5 is refused instead of rounded.
    /// Overflow, such as 300 for a byte, becomes an InvalidCastException with the path, like the
    /// other mismatches.
    /// </summary>
    private static object ToInteger(object value, Type type, string path)
    {
        try
        {
            return value switch
            {
                long l => Convert.ChangeType(l, type, CultureInfo.InvariantCulture),
                double d when Math.Floor(d) == d => Convert.ChangeType(d, type, CultureInfo.InvariantCulture),
                double d => throw new InvalidCastException($"{path}: {d.ToString(CultureInfo.InvariantCulture)} is not a whole number for {type.Name}."),
                _ => throw Mismatch(path, value, type),
            };
        }
        catch (OverflowException)
        {
            throw new InvalidCastException($"{path}: {value} does not fit a {type.Name}.");
        }
    }

    private static bool IsInteger(Type type) =>
        type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte)
        || type == typeof(sbyte) || type == typeof(uint) || type == typeof(ulong) || type == typeof(ushort);

    /// <summary>
    /// NaN and the infinities have no JSON number form, so they are stopped here, where the path of
    /// the member is still known.
    /// </summary>
    private static double Finite(double d, string path) =>
        double.IsFinite(d) ? d : throw new ArgumentException($"{path}: {d} cannot be stored; doubles must be finite.");

    /// <summary>
    /// Gives V when the type can be filled as a map from string to V, otherwise null.
    /// Dictionary&lt;string, int&gt; gives int; Dictionary&lt;int, string&gt; gives null because of
    /// its key.
    /// </summary>
    private static Type? DictionaryValueType(Type type)
    {
        // GetInterfaces leaves out the type itself, so an interface type is added to its own list.
        // IReadOnlyDictionary counts only for interface types, as a class offering just that could
        // not be filled.
        foreach (var candidate in type.IsInterface ? type.GetInterfaces().Append(type) : type.GetInterfaces())
        {
            if (!candidate.IsGenericType)
                continue;
            var definition = candidate.GetGenericTypeDefinition();
            var args = candidate.GetGenericArguments();
            if ((definition == typeof(IDictionary<,>) || (type.IsInterface && definition == typeof(IReadOnlyDictionary<,>)))
                && args[0] == typeof(string))
                return args[1];
        }
        return null;
    }

    /// <summary>
    /// Compares the generic definition exactly, so a class derived from List&lt;T&gt;, or a
    /// HashSet&lt;T&gt;, gives null and is not read as a list.
    /// </summary>
    private static Type? ListElementType(Type type)
    {
        if (type.IsArray)
            return type.GetElementType();
        if (!type.IsGenericType)
            return null;
        var definition = type.GetGenericTypeDefinition();
        if (definition == typeof(List<>) || definition == typeof(IList<>) || definition == typeof(IReadOnlyList<>)
            || definition == typeof(ICollection<>) || definition == typeof(IReadOnlyCollection<>) || definition == typeof(IEnumerable<>))
            return type.GetGenericArguments()[0];
        return null;
    }

    private static InvalidCastException Mismatch(string path, object? value, Type type) =>
        new($"{path}: found {KindName(value)}, which cannot be read as {type.Name}.");
}
