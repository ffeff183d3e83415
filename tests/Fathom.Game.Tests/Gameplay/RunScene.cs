using System.Numerics;
using Fathom.Game.Configs;
using Fathom.Game.Economy;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

/// <summary>
/// The gameplay of a run, wired as the composition root does it: level, hook rig, items, camera. The
/// economy, the offers and the payout belong to others; small stand-ins play their parts on the bus.
/// </summary>
internal sealed class RunScene : IDisposable
{
    /// <summary>
    /// Owns the scene and the headless host; disposing the RunScene only disposes this fixture.
    /// </summary>
    public readonly GameplayFixture F;
    public readonly LevelController Level;
    public readonly PlayerController Player;
    public readonly ItemController Items;
    public readonly HookRig Rig;
    public readonly ResourceService Resources;
    public readonly EventJournal Journal;
    public readonly Transform Camera;
    public readonly Engine.Drawing.Camera CameraComponent;
    public readonly GameplayPrefabs Prefabs;
    /// <summary>
    /// Stays null unless a background config is passed to the constructor.
    /// </summary>
    public readonly BackgroundController? Background;
    /// <summary>
    /// Goes up by one at each parking, even when the run earned nothing, and is not reset between
    /// runs.
    /// </summary>
    public int Payouts;
    /// <summary>
    /// The sum over all parkings in this scene, so after a second run it holds both amounts.
    /// </summary>
    public int PaidCurrency;

    /// <summary>What the revive offer does with a hit: nothing yet (the test decides), or an immediate dismissal.</summary>
    public bool DismissReviveAtOnce;

    /// <summary>
    /// A reachLevel of 20 drops the hook to y = -20, and spaceLevel is the number of catches that
    /// fill it. The seed decides the item layout, so tests that rely on certain fish must keep
    /// theirs. With no types given, four tiers share the chance at 25 each.
    /// </summary>
    public RunScene(int reachLevel = 20, int spaceLevel = 5, int seed = 1, ItemTypeConfig? types = null, ItemSpawnConfig? spawn = null,
        ItemMovementConfig? movement = null, PlayerMovementConfig? playerMovement = null, GameplayPrefabs? prefabs = null,
        BackgroundSpawnConfig? background = null)
    {
        F = new GameplayFixture(reachLevel, spaceLevel, seed);
        Journal = new EventJournal();
        var scene = F.Scene;
        Resources = F.Resources();
        Level = scene.CreateObject("Level").AddComponent<LevelController>();
        Prefabs = prefabs ?? new GameplayPrefabs(_ => null);
        Rig = Prefabs.CreateHookRig(scene);
        // The component is added as a finished instance, so its config and views are set before
        // the scene is activated.
        Player = (PlayerController)scene.CreateObject("PlayerController").AddComponent(new PlayerController
        {
            _playerMovementConfig = playerMovement ?? GameplayFixture.Movement(acceleration: 0.4f, verticalSpeed: 4f, outOfLevelY: 0f, pathDuration: 1f),
            _playerView = Rig.PlayerView,
            _bobberView = Rig.BobberView,
        });
        // Unless a test passes its own config, items get the still movement, so one moved with
        // Place can be met where it was put.
        Items = F.Items(types ?? GameplayFixture.Chances((ItemType.Tier0, 25), (ItemType.Tier1, 25), (ItemType.Tier2, 25), (ItemType.Tier3, 25)),
            movement ?? GameplayFixture.StillItems(Enum.GetValues<ItemType>()), spawn ?? new ItemSpawnConfig(-2, 2));
        var cameraObject = scene.CreateObject("Camera");
        cameraObject.Transform.Position = CameraView.OriginalPosition;
        var cameraView = cameraObject.AddComponent<CameraView>();
        CameraComponent = cameraObject.AddComponent<Engine.Drawing.Camera>();
        scene.CreateObject("CameraController").AddComponent(new CameraController
        {
            _cameraMovementConfig = new CameraMovementConfig { MovementProperties = new CameraMovementProperties { FollowOffsetY = 2.5f } },
            _cameraView = cameraView,
        });
        Camera = cameraObject.Transform;
        if (background != null) Background = Prefabs.CreateBackground(scene, CameraComponent, background);
        var standIns = scene.CreateObject("Stand-ins").AddComponent<TestSender>();
        scene.Activate();
        SubscribeStandIns(standIns);
    }

    public Scene Scene => F.Scene;
    public HeadlessHost Host => F.Host;
    public PlayerView Hook => Rig.PlayerView;

    private void SubscribeStandIns(TestSender sender)
    {
        EventService.Level.OnStart.Subscribe(_ =>
        {
            // Each start clears the earnings and refills the space from the saved stats, so one
            // scene can play several runs. User data with stats must be loaded by then.
            Resources.LevelCurrency.Value = 0;
            Resources.LevelSpace.Value = Fathom.Game.Data.Database.UserData!.Stats!.SpaceLevel;
            EventService.Resource.OnLevelResourceChanged.Raise(sender);
        });
        // Valuation: ten per tier.
        EventService.Item.OnItemCollected.Subscribe((_, type, position) =>
        {
            // An item type with the numeric value 2 is worth 20, and one with the value 0 is worth
            // nothing.
            var value = 10 * (int)type;
            EventService.Resource.OnCollectedItemValueProccessed.Raise(sender, type, value, position);
            Resources.LevelCurrency.Value += value;
            Resources.LevelSpace.Value -= 1;
            EventService.Resource.OnLevelResourceChanged.Raise(sender);
            // Checked after the totals are updated, so listeners see the final space. With a space
            // of 2 the catches leave 1 and then 0, and the second one raises the limit event.
            if (Resources.LevelSpace.Value <= 0) EventService.Resource.OnSpaceLimitReached.Raise(sender);
        });
        // No extra-space offer is ever made.
        EventService.Resource.OnSpaceLimitReached.Subscribe(_ => EventService.Ad.OnExtraSpaceDismissed.Raise(sender));
        EventService.Player.OnHit.Subscribe(_ =>
        {
            // With the flag off nothing answers the hit, and the hook stays stopped until the test
            // raises a dismissal or a watched event.
            if (DismissReviveAtOnce) EventService.Ad.OnReviveDismissed.Raise(sender);
        });
        EventService.Player.OnParked.Subscribe(_ =>
        {
            Payouts++;
            // Takes the currency as it stands at parking, before the next start sets it back to
            // zero.
            PaidCurrency += Resources.LevelCurrency.Value;
        });
        // The start press is answered at once with this dismissal, so the offer cannot hold up the
        // run.
        EventService.UI.OnStartBtn.Subscribe(_ => EventService.Ad.OnNoEnemiesDismissed.Raise(sender));
    }

    /// <summary>
    /// The items are laid out by the time this returns, so tests can select and move them without
    /// stepping first.
    /// </summary>
    public void PressStart() => EventService.UI.OnStartBtn.Raise(Level);

    /// <summary>Steps until the hook has been dropped and is travelling.</summary>
    public void StepUntilTravelling(int maxFrames = 240) => Host.StepUntil(() => Hook.IsTravelling, maxFrames, what: "travel");

    /// <summary>
    /// Returns a copy, so it still holds items that are later caught or removed from the live list.
    /// </summary>
    public ItemView[] ItemsOf(Func<ItemView, bool> which) => Items.ExistingItemViews.Where(which).ToArray();

    /// <summary>
    /// Only the position changes; a caught item would keep its parent, so call this on items still
    /// in the water.
    /// </summary>
    public void Place(ItemView item, float x, float y) => item.Transform.Position = new Vector3(x, y, 0f);

    public void Dispose() => F.Dispose();
}
