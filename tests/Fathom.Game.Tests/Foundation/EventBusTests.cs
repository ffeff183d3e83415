/*
 * Describes the rules of the EventService bus: handlers run in subscription order, a throwing one
 * does not stop the rest, and subscriptions end with their component, their token or a reset.
 * Events are static, so each test that uses them begins with GameStatics.ResetAll, directly or
 * through FoundationFixture. Tests then subscribe handlers that note their calls, raise with a
 * Sender and compare the notes. Component-owned subscriptions are tried with the nested Listener,
 * whose handlers are added in OnEnable.
 */
using System.Numerics;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Foundation;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the shared static events and log
/// sinks depend on.
/// </summary>
[Collection("Scene")]
public class EventBusTests
{
    [Fact]
    public void Handlers_run_in_subscription_order_with_the_sender_and_arguments()
    {
        GameStatics.ResetAll();
        var sender = new SceneObject("S").AddComponent<Sender>();
        var calls = new List<string>();
        EventService.Item.OnItemCollected.Subscribe((s, t, p) => calls.Add($"a:{s.Name}:{t}:{p.Y}"));
        EventService.Item.OnItemCollected.Subscribe((s, t, p) => calls.Add($"b:{t}"));
        EventService.Item.OnItemCollected.Raise(sender, ItemType.Tier3, new Vector2(1, -42));
        Assert.Equal(new[] { "a:S:Tier3:-42", "b:Tier3" }, calls);
    }

    [Fact]
    public void A_handler_added_during_a_raise_runs_only_from_the_next_raise()
    {
        GameStatics.ResetAll();
        var sender = new SceneObject("S").AddComponent<Sender>();
        var calls = new List<string>();
        EventService.UI.OnToggleTutorial.Subscribe(_ =>
        {
            calls.Add("first");
            // The count is 1 only during the first raise, so the late handler is subscribed once,
            // while the event is still being raised.
            if (calls.Count == 1) EventService.UI.OnToggleTutorial.Subscribe(_ => calls.Add("late"));
        });
        EventService.UI.OnToggleTutorial.Raise(sender);
        Assert.Equal(new[] { "first" }, calls);
        EventService.UI.OnToggleTutorial.Raise(sender);
        Assert.Equal(new[] { "first", "first", "late" }, calls);
    }

    [Fact]
    public void Events_without_handlers_can_be_raised_and_a_reset_drops_every_handler()
    {
        GameStatics.ResetAll();
        var sender = new SceneObject("S").AddComponent<Sender>();
        // These events have no handlers after the reset; the test passes this point only if
        // raising them does not throw.
        EventService.UI.OnLearnMore.Raise(sender);
        EventService.UI.OnShowConsent.Raise(sender);
        EventService.Ad.OnPenaltyWatched.Raise(sender);

        var hits = 0;
        EventService.Level.OnStart.Subscribe(_ => hits++);
        GameStatics.ResetAll();
        EventService.Level.OnStart.Raise(sender);
        Assert.Equal(0, hits);
        Assert.Equal(0, EventService.Level.OnStart.HandlerCount);
    }

    [Fact]
    public void A_reset_clears_every_published_instance()
    {
        using var f = new FoundationFixture();
        f.Add<BufferService>("Buffer");
        f.Scene.Activate();
        Assert.NotNull(ServiceAllocator.Instance);
        Assert.NotNull(BufferService.Instance);
        // An outstanding request makes the static counter 1, so the final check for 0 proves that
        // the reset clears it.
        BufferService.Instance!.RequestBuffer();
        GameStatics.ResetAll();
        Assert.Null(ServiceAllocator.Instance);
        Assert.Null(BufferService.Instance);
        Assert.Equal(0, BufferService.bufferRequests);
    }

    [Fact]
    public void Generic_event_gives_one_lasting_object_per_key()
    {
        // Keys may be of different types, here strings and an enum value. What was added through
        // one Get must show up in the next Get with an equal key, and an unused key starts empty.
        var g = new GenericEvent<List<int>>();
        g.Get("a").Add(1);
        g.Get(AdState.Ready).Add(2);
        Assert.Equal(new[] { 1 }, g.Get("a"));
        Assert.Equal(new[] { 2 }, g.Get(AdState.Ready));
        Assert.Empty(g.Get("b"));
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_the_event_name_and_the_handlers_after_it_still_run_in_order()
    {
        using var f = new FoundationFixture();
        var sender = f.Add<Sender>("S");
        var calls = new List<string>();
        EventService.Item.OnItemCollected.Subscribe((_, t, _) => calls.Add("a"));
        // The failing handler sits between two others, so "c:Tier2" in the list shows that the
        // raise went on past it.
        EventService.Item.OnItemCollected.Subscribe((_, _, _) => throw new InvalidOperationException("boom"));
        EventService.Item.OnItemCollected.Subscribe((_, t, _) => calls.Add("c:" + t));
        EventService.UI.OnStartBtn.Subscribe(_ => throw new FormatException("bad"));
        EventService.UI.OnStartBtn.Subscribe(_ => calls.Add("d"));

        EventService.Item.OnItemCollected.Raise(sender, ItemType.Tier2, Vector2.Zero);
        EventService.UI.OnStartBtn.Raise(sender);

        Assert.Equal(new[] { "a", "c:Tier2", "d" }, calls);
        var errors = f.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text).ToList();
        // Exactly two errors are expected, in the order of the raises, each with the event's group
        // and name and the exception's text.
        Assert.Collection(errors,
            e => Assert.True(e.Contains("Item.OnItemCollected") && e.Contains("boom"), e),
            e => Assert.True(e.Contains("UI.OnStartBtn") && e.Contains("bad"), e));
    }

    /// <summary>A component that subscribes its handlers whenever it becomes active, as the game's components do.</summary>
    private sealed class Listener : Component
    {
        public int Heard;
        protected override void OnEnable()
        {
            EventService.UI.OnToggleSound.Subscribe(Hear);
            // The two handlers add 1 and 10, so the total tells which ran: 11 is one of each, and
            // 22 would mean both were doubled.
            EventService.UI.OnToggleSound.Subscribe(_ => Heard += 10);
        }

        private void Hear(Component _) => Heard++;
    }

    [Theory]
    [InlineData("disable and enable", 11)]
    [InlineData("deactivate and activate", 11)]
    [InlineData("disable", 0)]
    [InlineData("destroy", 0)]
    public void A_component_enabled_again_never_doubles_its_handlers_and_a_disabled_one_hears_nothing(string what, int heard)
    {
        using var f = new FoundationFixture();
        var listener = f.Add<Listener>("L");
        f.Scene.Activate();
        switch (what)
        {
            case "disable and enable":
                listener.Enabled = false;
                listener.Enabled = true;
                break;
            case "deactivate and activate":
                listener.SceneObject.SetActive(false);
                listener.SceneObject.SetActive(true);
                break;
            case "disable":
                listener.Enabled = false;
                break;
            case "destroy":
                f.Scene.Destroy(listener.SceneObject);
                // A frame is stepped so that the destruction has been carried out before the event
                // is raised.
                f.Scene.Step(0.016f, InputSnapshot.None);
                break;
        }
        EventService.UI.OnToggleSound.Raise(listener);
        Assert.Equal(heard, listener.Heard);
        // The handler count is checked as well, since a dead subscription left on the event would
        // not show in Heard.
        Assert.Equal(heard == 0 ? 0 : 2, EventService.UI.OnToggleSound.HandlerCount);
    }

    [Fact]
    public void A_subscription_can_be_ended_by_its_owner_and_the_same_handler_is_kept_once()
    {
        GameStatics.ResetAll();
        var sender = new SceneObject("S").AddComponent<Sender>();
        var calls = new List<string>();
        Action<Component> a = _ => calls.Add("a");
        var first = EventService.UI.OnBackToMenu.Subscribe(a);
        // The same delegate is not added again, so disposing the first token is enough to silence
        // it later.
        EventService.UI.OnBackToMenu.Subscribe(a);
        // The using covers only the next raise, which notes a and b. The second raise notes a
        // alone, and after first is disposed the third notes nothing.
        using (EventService.UI.OnBackToMenu.Subscribe(_ => calls.Add("b")))
            EventService.UI.OnBackToMenu.Raise(sender);
        EventService.UI.OnBackToMenu.Raise(sender);
        first.Dispose();
        EventService.UI.OnBackToMenu.Raise(sender);
        Assert.Equal(new[] { "a", "b", "a" }, calls);
    }
}
