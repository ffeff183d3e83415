using System.Numerics;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Foundation;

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
        BufferService.Instance!.RequestBuffer();
        GameStatics.ResetAll();
        Assert.Null(ServiceAllocator.Instance);
        Assert.Null(BufferService.Instance);
        Assert.Equal(0, BufferService.bufferRequests);
    }

    [Fact]
    public void Generic_event_gives_one_lasting_object_per_key()
    {
        var g = new GenericEvent<List<int>>();
        g.Get("a").Add(1);
        g.Get(AdState.Ready).Add(2);
        Assert.Equal(new[] { 1 }, g.Get("a"));
        Assert.Equal(new[] { 2 }, g.Get(AdState.Ready));
        Assert.Empty(g.Get("b"));
    }
}
