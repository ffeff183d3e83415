using System.Numerics;
using Fathom.Engine.UI;
using Fathom.Game.Gameplay;
using Fathom.Game.Presentation;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Session;
using Fathom.Game;

namespace Fathom.DevTools.Autoplay;

/// <summary>
/// Plays the game the way a person does, through the pointer only: it looks at what is on screen, waits a
/// moment as a person would, and taps buttons at their centres or drags to steer the hook. It never raises a
/// game event or calls a handler. The host feeds the scene <see cref="Filter"/>'s pointer instead of its own.
/// Its choices come from its own generator, so the game's random sequence stays as it would be.
/// </summary>
public sealed partial class DemoPlayer : Component
{
    /// <summary>The share of offers it takes (rewarded ads it agrees to watch), and of first launches it accepts consent on.</summary>
    public const double OfferTakeChance = 0.5;
    public const double ConsentAcceptChance = 0.75;

    /// <summary>How far a frame's slide moves the hook, pixels per world unit a second: the feel of the drag.</summary>
    private const float DragPixelsPerSpeed = 3.3f;
    private const float TapGap = 0.15f;

    [RequireReference] public UIElementMediator? _elements;
    [RequireReference] public PlayerView? _hook;
    [RequireReference] public ItemController? _items;
    [RequireReference] public AdPanel? _adPanel;
    [RequireReference] public ConsentDialog? _consent;

    private readonly PointerHand _hand = new();
    private readonly HookPilot _pilot = new();
    private readonly Dictionary<string, Button?> _buttons = new();
    private readonly Dictionary<string, bool> _decisions = new();
    private readonly Dictionary<string, int> _presses = new();
    private Random _random = new(0);
    private float _now;
    private float _coolUntil;
    private string? _intent;
    private float _intentAt;

    /// <summary>What it is doing or waiting for, in words (for a stuck run's error).</summary>
    public string Status { get; private set; } = "starting";

    /// <summary>Which upgrades it buys: the cheaper of the two, or only one of them.</summary>
    public UpgradePath Path { get; init; }

    /// <summary>Taps made so far, by button name.</summary>
    public IReadOnlyDictionary<string, int> Presses => _presses;

    /// <summary>Adds a demo player to a built game; its choices follow the seed.</summary>
    public static DemoPlayer Install(GameSession session, int seed, UpgradePath path = UpgradePath.Cheaper)
    {
        ArgumentNullException.ThrowIfNull(session);
        var player = new DemoPlayer
        {
            Path = path,
            _elements = session.Screens.Elements,
            _hook = session.Gameplay.Rig.PlayerView,
            _items = session.Gameplay.Items,
            _adPanel = session.AdNetwork.Panel,
            _consent = session.Consent.Dialog,
            _random = new Random(seed),
        };
        session.Scene.CreateObject("DemoPlayer").AddComponent(player);
        return player;
    }

    /// <summary>The input the scene gets this frame: the host's keys with the demo player's pointer.</summary>
    public InputSnapshot Filter(InputSnapshot fromHost) => _hand.Apply(fromHost);

    // After everything moved this frame, so it sees the frame's outcome; its finger acts in the next frame.
    protected override void LateUpdate()
    {
        _now += Time.UnscaledDeltaTime;
        if (_hand.Tapping)
        {
            _hand.FinishTap();
            _coolUntil = _now + TapGap;
            return;
        }
        var hook = _hook ?? throw Missing(nameof(_hook));
        if (hook.IsTravelling && !Time.IsPaused)
        {
            Steer(hook);
            return;
        }
        if (_hand.Dragging)
        {
            _hand.Lift();
            return;
        }
        if (_now < _coolUntil) return;
        ActOnScreen();
    }

    private void Steer(PlayerView hook)
    {
        var p = hook.Transform.Position;
        var speed = _pilot.SideSpeed(new Vector2(p.X, p.Y), hook.currentVerticalSpeed, (_items ?? throw Missing(nameof(_items))).ExistingItemViews);
        _hand.Drag(speed * DragPixelsPerSpeed);
        _intent = null;
        Status = _pilot.Chasing is { } fish ? $"steering toward a {fish.ItemType} fish" : "steering clear";
    }

    /// <summary>Taps the intended button once it has been pressable for the reaction time.</summary>
    private void ActOnScreen()
    {
        if (NextIntent() is not { } intent)
        {
            _intent = null;
            return;
        }
        var point = intent.Point;
        if (point == null)
        {
            var why = UiTestDriver.WhyNotPressable(Scene, intent.Name);
            if (why != null)
            {
                // A person reacts to a button they can use, not to one still fading in.
                Status = $"waiting to press '{intent.Name}': {why}";
                _intent = null;
                return;
            }
            point = UiTestDriver.CenterOf(ButtonNamed(intent.Name)!);
        }
        if (intent.Name != _intent)
        {
            _intent = intent.Name;
            _intentAt = _now + intent.MinReaction + (float)_random.NextDouble() * (intent.MaxReaction - intent.MinReaction);
        }
        if (_now < _intentAt) return;
        _hand.Tap(point.Value);
        _presses[intent.Name] = _presses.GetValueOrDefault(intent.Name) + 1;
        Status = $"pressed '{intent.Name}'";
        _intent = null;
    }

    /// <summary>A yes or no made once while something stays in view; forgotten once it is gone.</summary>
    private bool Decide(string key, double yesChance)
    {
        if (!_decisions.TryGetValue(key, out var yes))
            _decisions[key] = yes = _random.NextDouble() < yesChance;
        return yes;
    }

    private void Forget(string key) => _decisions.Remove(key);

    private Button? ButtonNamed(string name)
    {
        // The screens are built with the scene; a name not found then is not in this game.
        if (_buttons.TryGetValue(name, out var cached) && cached is not { SceneObject.IsDestroyed: true }) return cached;
        var found = Scene.AllObjects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed && o.GetComponent<Button>() != null)?.GetComponent<Button>();
        _buttons[name] = found;
        return found;
    }

    private bool Shown(string buttonName) => ButtonNamed(buttonName) is { SceneObject.ActiveInHierarchy: true };

    private static bool Shown(Canvas? canvas) => canvas is { SceneObject.ActiveInHierarchy: true };

    private UIElementMediator Elements => _elements ?? throw Missing(nameof(_elements));

    private InvalidOperationException Missing(string field) => new($"{nameof(DemoPlayer)} '{Name}': {field} is not set");

    /// <summary>A button to press, how long a person takes to react to it (seconds), and where when it is not a screen button.</summary>
    private readonly record struct Intent(string Name, float MinReaction, float MaxReaction, Vector2? Point = null);
}
