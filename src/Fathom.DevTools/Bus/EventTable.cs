using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Fathom.Game.Foundation;

namespace Fathom.DevTools.Bus;

/// <summary>
/// The event bus as a table: every event with its arguments, the types that raise it (found in the source) and the
/// components that handle it, in call order (read from a built, activated scene).
/// </summary>
public static partial class EventTable
{
    public const string Header = """
        # Game events

        Generated from the built scene and the source by `EventTableTests`; do not edit by hand. To refresh it, run
        `FATHOM_WRITE_DOCS=1 dotnet test tests/Fathom.Game.Tests --filter EventTableTests`.

        "Raised by" lists the types whose code raises the event; "Handled by" the components subscribed once the
        scene is active, in the order a raise calls them (a type listed twice holds two handlers).

        | Event | Arguments | Raised by | Handled by |
        |---|---|---|---|
        """;

    /// <param name="sourceRoots">Folders whose .cs files are searched for raises.</param>
    public static string Generate(IEnumerable<string> sourceRoots)
    {
        var raisers = FindRaisers(sourceRoots);
        var text = new StringBuilder(Header.ReplaceLineEndings("\n")).Append('\n');
        foreach (var (name, gameEvent) in Events())
        {
            var arguments = string.Join(", ", gameEvent.GetType().GetGenericArguments().Select(TypeName));
            var raisedBy = raisers.TryGetValue(name, out var r) ? string.Join(", ", r.Order(StringComparer.Ordinal)) : "nothing";
            var handlers = ((IEnumerable<Delegate>)gameEvent.GetType().GetProperty(nameof(GameEvent.Handlers))!.GetValue(gameEvent)!)
                .Select(d => OwnerName(d.Method.DeclaringType)).ToList();
            var handledBy = handlers.Count == 0 ? "nothing" : string.Join(", ", handlers);
            text.Append($"| `{name}` | {(arguments.Length == 0 ? "—" : arguments)} | {raisedBy} | {handledBy} |\n");
        }
        return text.ToString();
    }

    /// <summary>Every event of every group of the bus, as "Group.Event", in declaration order.</summary>
    public static IEnumerable<(string Name, object Event)> Events()
    {
        foreach (var group in typeof(EventService).GetProperties(BindingFlags.Public | BindingFlags.Static))
        {
            var events = group.GetValue(null) ?? throw new InvalidOperationException($"EventService.{group.Name} is null");
            foreach (var field in events.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                if (field.FieldType.Name.StartsWith(nameof(GameEvent), StringComparison.Ordinal))
                    yield return ($"{group.Name}.{field.Name}", field.GetValue(events)!);
        }
    }

    // Any mention of an event that is not a subscription or a count is where it is raised from (directly, or
    // picked in a switch and raised through a variable).
    private static Dictionary<string, SortedSet<string>> FindRaisers(IEnumerable<string> roots)
    {
        var found = new Dictionary<string, SortedSet<string>>();
        foreach (var root in roots)
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)) continue;
            var source = File.ReadAllText(file);
            var owner = Path.GetFileNameWithoutExtension(file).Split('.')[0];
            foreach (Match m in Mention().Matches(source))
            {
                if (m.Groups["use"].Value is "Subscribe" or "HandlerCount" or "Handlers") continue;
                var name = $"{m.Groups["group"].Value}.{m.Groups["event"].Value}";
                if (!found.TryGetValue(name, out var set)) found[name] = set = new SortedSet<string>(StringComparer.Ordinal);
                set.Add(owner);
            }
        }
        return found;
    }

    private static string OwnerName(Type? type)
    {
        // Lambdas live in compiler-made nested classes; the handler belongs to the type that wrote them.
        while (type is { DeclaringType: not null } && (type.IsDefined(typeof(CompilerGeneratedAttribute)) || type.Name.StartsWith('<')))
            type = type.DeclaringType;
        return type?.Name ?? "?";
    }

    private static string TypeName(Type t) => t.IsGenericType ? $"{t.Name[..t.Name.IndexOf('`')]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>" : t.Name switch
    {
        "Int32" => "int",
        "Boolean" => "bool",
        "String" => "string",
        "Single" => "float",
        _ => t.Name,
    };

    [GeneratedRegex(@"EventService\.(?<group>\w+)\.(?<event>On\w+)(?:\.(?<use>\w+))?")]
    private static partial Regex Mention();
}
