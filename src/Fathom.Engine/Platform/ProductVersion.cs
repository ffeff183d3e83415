using System.Reflection;

namespace Fathom.Engine.Platform;

/// <summary>The version a build stamps on its assembly, as the programs' --version prints it.</summary>
public static class ProductVersion
{
    public static string Of(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
               ?? assembly.GetName().Version?.ToString()
               ?? "unknown";
    }
}
