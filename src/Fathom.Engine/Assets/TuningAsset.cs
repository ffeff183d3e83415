namespace Fathom.Engine.Assets;

/// <summary>A designer tuning record that checks its own values after loading.</summary>
public interface ITuningAsset
{
    void Validate(AssetValidator check);
}

/// <summary>Collects bad values of one asset, each naming its field.</summary>
public sealed class AssetValidator(string file)
{
    private readonly List<(string Field, string Problem)> _problems = new();

    public string File { get; } = file;
    public IReadOnlyList<(string Field, string Problem)> Problems => _problems;

    public void Require(bool ok, string field, string problem)
    {
        if (!ok) _problems.Add((field, problem));
    }

    /// <summary>Validates a nested record with its fields prefixed by the parent's path.</summary>
    public void Nested(string prefix, ITuningAsset? child)
    {
        if (child is null) { _problems.Add((prefix, "is missing")); return; }
        var inner = new AssetValidator(File);
        child.Validate(inner);
        foreach (var (f, p) in inner._problems) _problems.Add(($"{prefix}.{f}", p));
    }
}

/// <summary>A tuning file was refused; the message names the file and the field.</summary>
public sealed class TuningAssetException(string file, string field, string problem)
    : Exception($"tuning asset '{file}': field '{field}' {problem}")
{
    public string File { get; } = file;
    public string Field { get; } = field;
    public string Problem { get; } = problem;
}
