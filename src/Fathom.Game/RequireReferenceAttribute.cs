namespace Fathom.Game;

/// <summary>Marks a reference the scene must fill. It does nothing at run time.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class RequireReferenceAttribute : Attribute
{
}
