namespace Fathom.Cloud.Client.Documents;

/// <summary>
/// Collection names and document ids: 1 to 128 ASCII letters, digits, spaces, '_', '-' and '.', with no space
/// at either end and not made of dots alone, so that a name can never step outside its place in a path.
/// </summary>
public static class DocumentNames
{
    public const int MaxLength = 128;

    public static bool IsValid(string? name) => Problem(name, "name") is null;

    /// <summary>Null when <paramref name="name"/> is valid; otherwise the reason, starting with <paramref name="what"/>.</summary>
    public static string? Problem(string? name, string what)
    {
        if (string.IsNullOrEmpty(name))
            return $"{what} may not be empty";
        if (name.Length > MaxLength)
            return $"{what} is longer than {MaxLength} characters";
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is ' ' or '_' or '-' or '.'))
                return $"{what} may hold only letters, digits, spaces, '_', '-' and '.'";
        }
        if (name[0] == ' ' || name[^1] == ' ')
            return $"{what} may not begin or end with a space";
        if (name.All(c => c == '.'))
            return $"{what} may not be made of dots alone";
        return null;
    }
}
