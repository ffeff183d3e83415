using System.Text.Json.Serialization;
using Fathom.Engine.Assets;
using Fathom.Engine.Drawing;
using Fathom.Game.Foundation;

namespace Fathom.Game.Configs;

/// <summary>The sprites of each item type. The file names the sprites; <see cref="ResolveSprites"/> fills them in.</summary>
public sealed class ItemCollection : ITuningAsset
{
    public List<TypeCollection> itemCollection = new();

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Configs);

    /// <summary>A sprite of the type at a random index, or none with an error line.</summary>
    public Sprite? GetRandomSpriteByType(ItemType type)
    {
        foreach (var entry in itemCollection)
        {
            if (entry.ItemType != type) continue;
            if (entry.Sprites.Count > 0) return entry.Sprites[GameRandom.Range(0, entry.Sprites.Count)];
            break;
        }
        _tolviDebug?.LogError($"No Sprite of type {type} exists in the Item Collection or the type list is empty!", this);
        return null;
    }

    /// <summary>Looks every named sprite up; an unknown name is refused with the entry that holds it.</summary>
    public void ResolveSprites(Func<string, Sprite?> lookup)
    {
        for (var i = 0; i < itemCollection.Count; i++)
        {
            var entry = itemCollection[i];
            entry.Sprites.Clear();
            foreach (var name in entry.SpriteNames)
                entry.Sprites.Add(lookup(name) ?? throw new KeyNotFoundException($"itemCollection[{i}] ({entry.ItemType}) names the sprite '{name}', which does not exist"));
        }
    }

    public void Validate(AssetValidator check) => check.Each(itemCollection, nameof(itemCollection));
}

public sealed class TypeCollection : ITuningAsset
{
    public ItemType ItemType;
    /// <summary>Atlas names of the type's sprites, as the tuning file lists them.</summary>
    public List<string> SpriteNames = new();
    [JsonIgnore] public List<Sprite> Sprites = new();

    public void Validate(AssetValidator check)
    {
        check.Known(ItemType, nameof(ItemType));
        for (var i = 0; i < SpriteNames.Count; i++)
            check.Require(!string.IsNullOrWhiteSpace(SpriteNames[i]), $"{nameof(SpriteNames)}[{i}]", "must name a sprite");
    }
}
