using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Game.Configs;
using Fathom.Game.Data;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;

namespace Fathom.Game.Gameplay;

/// <summary>
/// Lays out a level's items at its start, one per band from the first line down to the reach depth,
/// relays their catches and hits to the bus, shows each catch's value and removes the items when the
/// hook is parked.
/// </summary>
public sealed class ItemController : Component
{
    /// <summary>More items than this in one level would stall the frame; the layout stops there.</summary>
    public const int MaxItemsPerLevel = 100_000;

    [RequireReference] public ItemTypeConfig? _itemTypeConfig;
    [RequireReference] public ItemMovementConfig? _itemMovementConfig;
    [RequireReference] public ItemSpawnConfig? _itemSpawnConfig;
    [RequireReference] public ItemCollection? _itemCollection;

    /// <summary>Whether items far from the view and the hook sleep; off, every item updates every frame.</summary>
    public bool SleepFarItems = true;

    private readonly List<ItemView> _existingItemViews = new();
    private ItemSleeper? _sleeper;

    private static TolviDebugService? _tolviDebug => ServiceAllocator.For(ConfigType.Controllers);

    /// <summary>The items now in the level, in creation order.</summary>
    public IReadOnlyList<ItemView> ExistingItemViews => _existingItemViews;

    protected override void OnEnable()
    {
        EventService.Level.OnStart.Subscribe(SpawnAllItemsAtOnce);
        EventService.Resource.OnCollectedItemValueProccessed.Subscribe(SpawnTextMesh);
        EventService.Player.OnParked.Subscribe(DeleteAllItems);
    }

    public void SpawnAllItemsAtOnce(Component sender)
    {
        _tolviDebug?.Event("SpawnAllItemsAtOnce", sender, this);
        if (!IsWired()) return;
        var spawn = _itemSpawnConfig!;
        var reach = Database.UserData?.Stats?.ReachLevel ?? 0;
        var bottom = -(long)reach;
        var count = 0;
        // A layout over another: the earlier items go on as they were, awake.
        if (_sleeper != null)
        {
            _sleeper.WakeAll();
            Scene.Destroy(_sleeper.SceneObject);
        }
        _sleeper = null;
        // Made before the items so that it updates just before them.
        if (SleepFarItems)
        {
            _sleeper = (ItemSleeper)Scene.CreateObject("Item Sleeper").AddComponent(new ItemSleeper());
            _sleeper.Watch(_existingItemViews);
        }
        // Long arithmetic: a band step past int.MinValue must end the loop, not wrap around.
        for (long y = spawn.FirstSpawnY; y > bottom; y -= spawn.IncrementSpawnY)
        {
            if (count++ == MaxItemsPerLevel)
            {
                _tolviDebug?.LogError($"SpawnAllItemsAtOnce stopped at {MaxItemsPerLevel} items (reach {reach})", this);
                break;
            }
            SpawnItem(this, (int)y);
        }
    }

    public void SpawnItem(Component sender, int initialY)
    {
        if (!IsWired()) return;
        var typeConfig = _itemTypeConfig!;
        var type = typeConfig.GetRandomItemTypeByChance();
        if (type == ItemType.Tier0 && ResourceService.Instance is { } resources && resources.NoEnemies.Value) type = ItemType.Tier1;
        var sprite = _itemCollection!.GetRandomSpriteByType(type);
        var template = typeConfig.GetPrefabForType(type);
        // A type without a template has already been reported by the lookup; its band stays empty.
        if (template is null) return;

        var copy = Scene.Instantiate(template, new Vector3(0f, initialY, 0f));
        var itemView = copy.AddComponent<ItemView>();
        itemView.Initialize(type, sprite, _itemMovementConfig!, typeConfig, initialY);

        var entry = typeConfig.GetAppearancePropertiesForType(type);
        if (entry?.ShaderMaterial is { } material && copy.GetComponent<SpriteRenderer>() is { } renderer)
            renderer.SharedMaterial = material;
        if (entry?.ParticleSystem is { } effect) Scene.Instantiate(effect, copy.Transform.Position, copy.Transform);

        _existingItemViews.Add(itemView);
        itemView.OnItemCollected += HandleItemCollected;
        itemView.OnObstacleCollected += HandleObstacleCollected;
    }

    public void HandleItemCollected(ItemView itemView, Vector2 itemPos)
    {
        _tolviDebug?.Event("HandleItemCollected", itemView, this);
        itemView.StopBehavior();
        var p = itemView.Transform.Position;
        EventService.Item.OnItemCollected.Raise(this, itemView.ItemType, new Vector2(p.X, p.Y));
    }

    public void HandleObstacleCollected(ItemView itemView)
    {
        _tolviDebug?.Event("HandleObstacleCollected", itemView, this);
        itemView.StopBehavior();
        EventService.Item.OnObstacleCollected.Raise(this);
        DeleteItem(itemView);
    }

    public void DeleteItem(ItemView itemView)
    {
        _tolviDebug?.Log("DeleteItem", itemView);
        itemView.OnItemCollected -= HandleItemCollected;
        itemView.OnObstacleCollected -= HandleObstacleCollected;
        // Searching from the end keeps removing all items, last first, linear.
        var index = _existingItemViews.LastIndexOf(itemView);
        if (index >= 0) _existingItemViews.RemoveAt(index);
        Scene.Destroy(itemView.SceneObject);
    }

    public void DeleteAllItems(Component sender)
    {
        _tolviDebug?.Event("DeleteAllItems", sender, this);
        if (_sleeper != null) Scene.Destroy(_sleeper.SceneObject);
        _sleeper = null;
        for (var i = _existingItemViews.Count - 1; i >= 0; i--)
            if (i < _existingItemViews.Count) DeleteItem(_existingItemViews[i]);
    }

    public void SpawnTextMesh(Component sender, ItemType itemType, int textMeshValue, Vector2 collectionPos)
    {
        _tolviDebug?.Event("SpawnTextMesh", sender, this);
        if (_itemTypeConfig is null) return;
        var template = _itemTypeConfig.GetValueTextMeshForType(itemType);
        if (template is null) return;
        var copy = Scene.Instantiate(template, new Vector3(collectionPos, 0f));
        copy.Transform.Rotation = 0f;
        var text = copy.GetComponentInChildren<TextMesh>();
        if (text != null) text.Content = "+" + textMeshValue.ToString("N0", CultureInfo.CurrentCulture);
    }

    // A missing config is a wiring mistake; it is reported and the other handlers of the event still run.
    private bool IsWired()
    {
        var missing = (_itemTypeConfig, _itemMovementConfig, _itemSpawnConfig, _itemCollection) switch
        {
            (null, _, _, _) => nameof(_itemTypeConfig),
            (_, null, _, _) => nameof(_itemMovementConfig),
            (_, _, null, _) => nameof(_itemSpawnConfig),
            (_, _, _, null) => nameof(_itemCollection),
            _ => null,
        };
        if (missing != null) _tolviDebug?.LogError($"{nameof(ItemController)} '{Name}': {missing} is not set; no items", this);
        return missing is null;
    }
}
