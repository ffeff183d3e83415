/*
 * Holds a fixed, gap-free list of sprites, copied and checked once on construction so that lookups
 * need only a range test.
 */
namespace Fathom.Engine.Drawing;

/// <summary>The icons rich text draws for <c>&lt;sprite=N&gt;</c>, by index.</summary>
public sealed class InlineSpriteSheet
{
    private readonly Sprite[] _sprites;

    public InlineSpriteSheet(IEnumerable<Sprite> sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        _sprites = sprites.ToArray();
        for (var i = 0; i < _sprites.Length; i++)
            if (_sprites[i] is null) throw new ArgumentException($"inline sprite {i} is missing", nameof(sprites));
    }

    public int Count => _sprites.Length;

    /// <summary>
    /// The unsigned cast turns a negative index into a huge one, so one comparison rejects both
    /// ends.
    /// </summary>
    public Sprite? Get(int index) => (uint)index < (uint)_sprites.Length ? _sprites[index] : null;
}
