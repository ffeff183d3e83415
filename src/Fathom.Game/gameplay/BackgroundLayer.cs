using System.Numerics;
using Fathom.Engine.Drawing;

namespace Fathom.Game.Gameplay;

/// <summary>What the decorations need each frame: the camera's view and the clocks.</summary>
internal readonly record struct BackgroundFrame(float Left, float Right, float Bottom, float Top, float Time, float DeltaTime)
{
    public float CentreY => (Bottom + Top) * 0.5f;
    public float Depth => MathF.Max(0f, -CentreY);
}

/// <summary>A pool of sprite objects under one parent, drawn at one sorting order.</summary>
internal sealed class SpritePool
{
    private readonly List<SpriteRenderer> _items = new();
    private readonly Scene _scene;
    private readonly Transform _parent;
    private readonly string _name;
    private readonly Sprite? _sprite;
    private readonly int _order;

    public SpritePool(Scene scene, Transform parent, string name, Sprite? sprite, int sortingOrder)
    {
        _scene = scene;
        _parent = parent;
        _name = name;
        _sprite = sprite;
        _order = sortingOrder;
    }

    public int Count => _items.Count;
    public IReadOnlyList<SpriteRenderer> Items => _items;

    public SpriteRenderer this[int index] => _items[index];

    /// <summary>Makes sure the pool holds at least this many objects (new ones start hidden).</summary>
    public void Grow(int count)
    {
        while (_items.Count < count)
        {
            var o = _scene.CreateObject($"{_name} {_items.Count}", _parent);
            var sr = o.AddComponent<SpriteRenderer>();
            sr.Sprite = _sprite;
            sr.SortingOrder = _order;
            o.SetActive(false);
            _items.Add(sr);
        }
    }

    public static void Place(SpriteRenderer sr, Vector2 position, Vector2 scale, float rotation, Color color)
    {
        var t = sr.Transform;
        t.Position = new Vector3(position, 0f);
        t.LocalScale = new Vector3(scale, 1f);
        t.LocalRotation = rotation;
        sr.Color = color;
        if (!sr.SceneObject.ActiveSelf) sr.SceneObject.SetActive(true);
    }

    public static void Hide(SpriteRenderer sr)
    {
        if (sr.SceneObject.ActiveSelf) sr.SceneObject.SetActive(false);
    }

    /// <summary>A stable pseudo-random number in 0..1 for a slot, so a slot looks the same each time it comes back.</summary>
    public static float Hash(int slot, int salt)
    {
        unchecked
        {
            var h = (uint)(slot * 374761393 + salt * 668265263);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }
}
