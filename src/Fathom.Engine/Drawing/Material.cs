namespace Fathom.Engine.Drawing;

/// <summary>
/// A tint multiplied into what a renderer or a text draws. Colour tweens change <see cref="Color"/>; the
/// shader-style names "_Color" and "_FaceColor" (a text's face) both address it.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string FaceColorProperty = "_FaceColor";

    public Material(string name = "Default") => Name = name;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>The renderer this instance belongs to; a copied renderer makes its own instance on first use.</summary>
    internal object? Owner { get; set; }

    public Color GetColor(string property)
    {
        Check(property);
        return Color;
    }

    public void SetColor(string property, Color value)
    {
        Check(property);
        Color = value;
    }

    public Material Clone() => new(Name) { Color = Color };

    /// <summary>The owner's own instance: the shared one if it already belongs to the owner, else a fresh copy.</summary>
    internal static Material InstanceFor(object owner, Material? shared)
    {
        if (shared != null && ReferenceEquals(shared.Owner, owner)) return shared;
        var instance = shared?.Clone() ?? new Material();
        instance.Name = (shared?.Name ?? "Default") + " (Instance)";
        instance.Owner = owner;
        return instance;
    }

    private static void Check(string property)
    {
        if (property != ColorProperty && property != FaceColorProperty)
            throw new ArgumentException($"a material has only the colour properties {ColorProperty} and {FaceColorProperty}, not '{property}'", nameof(property));
    }

    public override string ToString() => Name;
}
