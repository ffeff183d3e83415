/*
 * Checks that LevelController turns ad, resource and player events into one level start or end,
 * and that a run ends only once. Tests activate the scene so the controller is listening, raise a
 * trigger from a separate Sender and record Level.OnStart and Level.OnEnd. An end counts only
 * after a start, so the end cases start a run first.
 */
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Foundation;

[Collection("Scene")]
public class LevelControllerTests
{
    public static TheoryData<string, string> Triggers => new()
    {
        { "NoEnemiesDismissed", "start" },
        { "NoEnemiesReceived", "start" },
        { "OutOfLevel", "end" },
        { "ReviveDismissed", "end" },
        { "ExtraSpaceDismissed", "end" },
    };

    /// <summary>
    /// Maps the case's name to its event. An unknown name raises nothing, and the test then fails
    /// on its empty event list.
    /// </summary>
    private static void Raise(string trigger, Sender s)
    {
        switch (trigger)
        {
            case "NoEnemiesDismissed": EventService.Ad.OnNoEnemiesDismissed.Raise(s); break;
            case "NoEnemiesReceived": EventService.Resource.OnNoEnemiesReceived.Raise(s); break;
            case "OutOfLevel": EventService.Player.OnOutOfLevel.Raise(s); break;
            case "ReviveDismissed": EventService.Ad.OnReviveDismissed.Raise(s); break;
            case "ExtraSpaceDismissed": EventService.Ad.OnExtraSpaceDismissed.Raise(s); break;
        }
    }

    [Theory]
    [MemberData(nameof(Triggers))]
    public void Each_trigger_gives_exactly_one_level_event_with_an_event_line(string trigger, string expected)
    {
        using var f = new FoundationFixture();
        var level = f.Add<LevelController>("Level");
        var sender = f.Add<Sender>("Trigger");
        f.Scene.Activate();
        var events = new List<string>();
        EventService.Level.OnStart.Subscribe(s => events.Add($"start:{s.Name}"));
        EventService.Level.OnEnd.Subscribe(s => events.Add($"end:{s.Name}"));
        if (expected == "end") level.StartLevel(sender);
        // The setup start has already left an event and a log line; both are cleared so that only
        // the trigger's effect is compared.
        events.Clear();
        f.Log.Clear();

        Raise(trigger, sender);

        // The controller raises the level event with itself as sender, hence the name Level and
        // not Trigger.
        Assert.Equal(new[] { $"{expected}:Level" }, events);
        var message = expected == "start" ? "StartLevel" : "EndLevel";
        Assert.Contains($"<color=#00FFFF>EVENT: Trigger >> Level :: {message}</color>", f.Log.Lines);
    }

    [Fact]
    public void A_second_end_of_the_same_run_is_ignored_with_a_warning()
    {
        using var f = new FoundationFixture();
        var level = f.Add<LevelController>("Level");
        var sender = f.Add<Sender>("Hook");
        f.Scene.Activate();
        var ends = 0;
        EventService.Level.OnEnd.Subscribe(_ => ends++);

        level.StartLevel(sender);
        EventService.Player.OnOutOfLevel.Raise(sender);
        // The run is already over, so this different trigger must add no end, only a warning.
        EventService.Ad.OnReviveDismissed.Raise(sender);
        Assert.Equal(1, ends);
        Assert.Contains(f.Log.Entries, e => e.Level == Fathom.Engine.Logging.LogLevel.Warning && e.Text.Contains("EndLevel"));

        // A new start allows one more end, which takes the count from 1 to 2.
        level.StartLevel(sender);
        EventService.Ad.OnExtraSpaceDismissed.Raise(sender);
        Assert.Equal(2, ends);
    }
}
