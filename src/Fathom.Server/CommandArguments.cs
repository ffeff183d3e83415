/*
 * Splits a command line into named options and ordered positional arguments in a single pass in
 * the constructor. Commands then read them through Get, Require and ExpectPositional, and mistakes
 * in usage surface as UsageException.
 */
namespace Fathom.Server;

public sealed class UsageException(string message) : Exception(message);

/// <summary>Options as <c>--name value</c> or <c>--name=value</c>, and positional arguments, checked against what a command takes.</summary>
public sealed class CommandArguments
{
    private readonly Dictionary<string, string> _options = new(StringComparer.Ordinal);

    public CommandArguments(IEnumerable<string> args, params string[] allowedOptions)
    {
        var positional = new List<string>();
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            string arg = e.Current;
            // A bare -- and single-dash words such as -x count as positional.
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg == "--")
            {
                positional.Add(arg);
                continue;
            }
            string name = arg[2..];
            string? value = null;
            // Only the first equals sign splits: --filter=a=b gives filter the value a=b, and
            // --filter= gives an empty string without consuming the next argument.
            int equals = name.IndexOf('=');
            if (equals >= 0)
            {
                value = name[(equals + 1)..];
                name = name[..equals];
            }
            if (!allowedOptions.Contains(name))
                throw new UsageException($"Unknown option --{name}.");
            if (value is null)
            {
                if (!e.MoveNext())
                    throw new UsageException($"--{name} needs a value.");
                value = e.Current;
            }
            // A repeated option keeps its last value.
            _options[name] = value;
        }
        Positional = positional;
    }

    public IReadOnlyList<string> Positional { get; }

    public string? Get(string name) => _options.GetValueOrDefault(name);

    /// <summary>
    /// Only an absent option fails; an empty value passes.
    /// </summary>
    public string Require(string name) => Get(name) ?? throw new UsageException($"--{name} is required.");

    public void ExpectPositional(int count, string shape)
    {
        if (Positional.Count != count)
            throw new UsageException($"Expected {shape}.");
    }
}
