/*
 * Indexes sprites by name and guarantees that they share one texture and that no name repeats. The
 * constructor checks both and throws on the first breach; nothing is added afterwards.
 */
namespace Fathom.Engine.Drawing;

/// <summary>The sprites cut from one texture, by name.</summary>
public sealed class SpriteAtlas
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "Fish" and "fish" are two sprites.
    /// </summary>
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    public SpriteAtlas(Texture texture, IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentNullException.ThrowIfNull(sprites);
        Texture = texture;
        foreach (var s in sprites)
        {
            // Compares handles by reference, so an equal name or size is not enough.
            if (s.Texture != texture) throw new ArgumentException($"sprite '{s.Name}' is cut from {s.Texture}, not {texture}", nameof(sprites));
            if (!_sprites.TryAdd(s.Name, s)) throw new ArgumentException($"the sprite name '{s.Name}' is used twice", nameof(sprites));
        }
    }

    public Texture Texture { get; }
    public IReadOnlyCollection<Sprite> Sprites => _sprites.Values;

    public Sprite this[string name] =>
        _sprites.TryGetValue(name, out var s) ? s : throw new KeyNotFoundException($"no sprite named '{name}' in {Texture.Name}");

    /// <summary>
    /// On a miss the out value is null despite its non-nullable type, so check the result first.
    /// </summary>
    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);
}
