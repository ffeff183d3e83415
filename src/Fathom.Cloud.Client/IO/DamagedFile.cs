namespace Fathom.Cloud.Client.IO;

/// <summary>Keeps a file that could not be used beside it under a name of its own; an earlier kept copy is never replaced.</summary>
public static class DamagedFile
{
    /// <summary>Moves whatever stands at <paramref name="path"/> (file, directory, FIFO, link) to a free name and returns that name.</summary>
    public static string KeepAside(string path, string tag, TimeProvider time)
    {
        string keptAs = FreeName($"{path}.{tag}-{time.GetUtcNow():yyyyMMddHHmmss}");
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
            Directory.Move(path, keptAs);
        else
            File.Move(path, keptAs);
        return keptAs;
    }

    /// <summary><paramref name="name"/>, or the first of name-2, name-3, ... that nothing holds yet.</summary>
    public static string FreeName(string name)
    {
        string free = name;
        for (int n = 2; RegularFile.Exists(free); n++)
            free = $"{name}-{n}";
        return free;
    }
}
