using System.Text.Json.Serialization;
using Fathom.Engine.Assets;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Configs;

/// <summary>
/// One item type's weight and templates. The weight comes from the tuning file; the templates are
/// scene objects that the composition root sets (see the gameplay templates builder).
/// </summary>
public sealed class ItemTypeAppearanceProperties : ITuningAsset
{
    public ItemType Type;
    /// <summary>Weight in percent; the list is meant to sum to 100.</summary>
    public float Chance;

    /// <summary>Copied for each item: a sprite renderer, a circle collider, the tag "Item".</summary>
    [JsonIgnore] public SceneObject? Prefab;
    /// <summary>Replaces the item's sprite material when set.</summary>
    [JsonIgnore] public Material? ShaderMaterial;
    /// <summary>An effect copied as a child of each item when set.</summary>
    [JsonIgnore] public SceneObject? ParticleSystem;
    /// <summary>Copied at each catch of the type to show its value.</summary>
    [JsonIgnore] public SceneObject? ValueTextMesh;

    public void Validate(AssetValidator check)
    {
        check.Known(Type, nameof(Type));
        check.AtLeastZero(Chance, nameof(Chance));
    }
}
