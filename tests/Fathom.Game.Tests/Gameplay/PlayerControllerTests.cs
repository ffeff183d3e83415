/*
 * Checks how a run reacts to events: the start press, the drop, the tutorial, catches, hits and
 * watched ads. RunScene wires up the scene, and its Journal records raised events in order, so
 * tests can check both what was raised and when. Most tests press start, step until the hook
 * travels, then raise events on EventService by hand and read the hook or the bobber. TutorialSeen
 * has to be called before the drop ends, or the run waits for the tutorial to close. The last test
 * leaves RunScene out and drives a single hook against a switchable connection.
 */
using System.Net;
using System.Numerics;
using Fathom.Engine.Tweening;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

[Collection("Scene")]
public class PlayerControllerTests
{
    [Fact]
    public void The_drop_reports_the_reach_first_ends_at_x_zero_and_travel_follows_at_once_when_the_tutorial_was_seen()
    {
        using var run = new RunScene(reachLevel: 30, types: GameplayFixture.Chances((ItemType.Tier1, 100)), spawn: new Configs.ItemSpawnConfig(-100, 1));
        GameplayFixture.TutorialSeen();
        run.Hook.Transform.Position = new Vector3(1.3f, 0.6f, 0f);
        run.PressStart();
        // No frame has run yet, so both events come from the press itself. The reach is the target
        // depth, reported while the hook is still at its old place, as the next check on x shows.
        Assert.Equal(new[] { "Level.OnStart", "Player.OnNewTrackedReach:-30" }, run.Journal.Events);
        Assert.Equal(1.3f, run.Hook.Transform.Position.X);

        var frames = run.Host.StepUntil(() => run.Hook.IsTravelling, 120, what: "travel");
        // The drop lasts about one second, so 57 to 66 frames are accepted.
        Assert.InRange(frames * GameplayFixture.Dt, 0.95f, 1.1f);
        Assert.Equal(0f, run.Hook.Transform.Position.X);
        Assert.Equal(-30f, run.Hook.Transform.Position.Y, 2); // the first frame of the rise has begun
        // The journal is unchanged, so passing all the depths on the way down reported no further
        // reach.
        Assert.Equal(new[] { "Level.OnStart", "Player.OnNewTrackedReach:-30" }, run.Journal.Events);
        Assert.True(run.Rig.BobberView.SceneObject.ActiveSelf);
        Assert.Equal("5", run.Rig.BobberView._spaceText!.Content);
    }

    [Fact]
    public void A_revive_and_a_watched_extra_space_offer_restart_the_rise_from_a_standstill()
    {
        using var run = new RunScene(reachLevel: 30, types: GameplayFixture.Chances((ItemType.Tier1, 100)), spawn: new Configs.ItemSpawnConfig(-100, 1));
        GameplayFixture.TutorialSeen();
        run.PressStart();
        run.StepUntilTravelling();
        // Full speed takes 0.4 s, or 24 frames, so 40 frames are enough to reach the top speed of
        // 4 exactly.
        run.Host.StepFrames(40);
        Assert.Equal(4f, run.Hook.currentVerticalSpeed);

        EventService.UI.OnShowExtraSpace.Raise(run.Level);
        Assert.False(run.Hook.IsTravelling);
        var y = run.Hook.Transform.Position.Y;
        run.Host.StepFrames(20);
        Assert.Equal(y, run.Hook.Transform.Position.Y);
        EventService.Ad.OnExtraSpaceWatched.Raise(run.Level);
        Assert.True(run.Hook.IsTravelling);
        // Starting to travel already applies one frame of build-up before any step: 4 × (1/60) /
        // 0.4 is about 0.167. A resumed speed would still read 4.
        Assert.Equal(4f * GameplayFixture.Dt / 0.4f, run.Hook.currentVerticalSpeed, 4);

        EventService.Item.OnObstacleCollected.Raise(run.Items);
        Assert.False(run.Hook.IsTravelling);
        Assert.Equal(1, run.Journal.Count("Player.OnHit"));
        run.Host.StepFrames(10);
        EventService.Ad.OnReviveWatched.Raise(run.Level);
        run.Host.StepFrames(11);
        // One frame from the start plus 11 steps makes 12 frames, half of the 24 needed, so the
        // speed is 2.
        Assert.Equal(4f * 12 * GameplayFixture.Dt / 0.4f, run.Hook.currentVerticalSpeed, 3);
    }

    [Fact]
    public void A_catch_pulses_the_bobber_and_rewrites_its_number()
    {
        using var run = new RunScene(reachLevel: 30, spaceLevel: 12, types: GameplayFixture.Chances((ItemType.Tier1, 100)), spawn: new Configs.ItemSpawnConfig(-100, 1));
        GameplayFixture.TutorialSeen();
        run.PressStart();
        run.StepUntilTravelling();
        Assert.Equal("12", run.Rig.BobberView._spaceText!.Content);
        EventService.Item.OnItemCollected.Raise(run.Items, ItemType.Tier2, new Vector2(0, -29));
        // The number changes inside the event call, before any frame runs; only the pulse needs
        // steps.
        Assert.Equal("11", run.Rig.BobberView._spaceText.Content);
        // 12 frames are 0.2 s, close to the peak of the pulse. After 42 frames it is over and the
        // scale must be exactly one again, not merely near it.
        run.Host.StepFrames(12);
        Assert.True(run.Rig.BobberView.Transform.LocalScale.X > 1.1f);
        run.Host.StepFrames(30);
        Assert.Equal(Vector3.One, run.Rig.BobberView.Transform.LocalScale);
    }

    [Fact]
    public void The_tutorial_opened_again_from_the_menu_leaves_the_hook_alone()
    {
        // TutorialSeen is left out on purpose here, so the end of the drop opens the tutorial and
        // holds the rise back.
        using var run = new RunScene(reachLevel: 10, types: GameplayFixture.Chances((ItemType.Tier1, 100)), spawn: new Configs.ItemSpawnConfig(-100, 1));
        run.PressStart();
        run.Host.StepUntil(() => run.Journal.Count("UI.OnToggleTutorial") == 1, 120, what: "the tutorial");
        Assert.False(SaveSystem.Load().showTutorial); // written when it opened
        // The same event opens and closes the tutorial. This raise closes it and lets the rise
        // begin, within 5 frames. The two raises further down open and close it again during
        // travel, which must neither stop nor restart the hook.
        EventService.UI.OnToggleTutorial.Raise(run.Level);
        run.StepUntilTravelling(5);
        EventService.UI.OnToggleTutorial.Raise(run.Level);
        EventService.UI.OnToggleTutorial.Raise(run.Level);
        run.Host.StepFrames(5);
        Assert.True(run.Hook.IsTravelling);
    }

    [Fact]
    public void A_failing_drop_is_logged_and_raises_nothing_after_it()
    {
        // The cast gives an ease value that makes the path throw, so the failure happens inside
        // the asynchronous drop and not in PressStart.
        var movement = GameplayFixture.Movement(ease: (Ease)999);
        using var run = new RunScene(reachLevel: 10, playerMovement: movement, types: GameplayFixture.Chances((ItemType.Tier1, 100)), spawn: new Configs.ItemSpawnConfig(-100, 1));
        GameplayFixture.TutorialSeen();
        run.PressStart();
        // Twice the normal length of a drop, so a late start of the travel would be noticed.
        run.Host.StepFrames(120);
        Assert.False(run.Hook.IsTravelling);
        Assert.False(run.Rig.BobberView.SceneObject.ActiveSelf);
        Assert.Contains(run.F.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("InitialPath failed"));
    }

    [Fact]
    public void A_path_started_offline_waits_for_the_connection_before_moving_and_again_before_it_ends()
    {
        using var f = new GameplayFixture();
        var clock = new VirtualTimeProvider(new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var previousClock = EngineClock.TimeProvider;
        // The engine clock is static, so the old one is kept and put back in the finally block.
        // The host below gets the same virtual clock, so timed retries follow the stepped frames
        // and not real time.
        EngineClock.TimeProvider = clock;
        var network = new SwitchableNetwork();
        Database.Configure(new Uri("http://127.0.0.1:9/"), Path.Combine(AppPlatform.PersistentDataPath, "cloud"), handler: network);
        try
        {
            var host = new HeadlessHost(f.Scene, GameplayFixture.Dt, clock);
            var hook = f.Hook(new Vector2(0, 0.6f), GameplayFixture.Movement(pathDuration: 4f));
            var retry = new RetryProperties { RetryMode = RetryMode.Linear, LinearRetryInterval = 0.5f, RequestTimeout = 1f };
            f.Scene.CreateObject("Connection").AddComponent(new ConnectionService { _ConnectionSettingsConfig = new ConnectionSettingsConfig { RetryProp = retry } });
            f.Scene.Activate();
            host.StepFrames(30);
            Assert.False(ConnectionService.IsConnected);

            var path = hook.AutoPath(new Vector2(0, -10));
            // 90 frames are 1.5 s, more than a third of the 4 s path, yet the hook has not moved:
            // the path holds before its first frame.
            host.StepFrames(90);
            Assert.Equal(0.6f, hook.Transform.Position.Y);

            network.Online = true;
            host.StepUntil(() => hook.Transform.Position.Y < 0.5f, 120, what: "the path to begin");
            network.Online = false;
            host.StepUntil(() => !ConnectionService.IsConnected, 120, what: "the connection to drop");
            // The drop has to be noticed in mid-path, otherwise the second wait would not be what
            // is tested.
            Assert.True(hook.Transform.Position.Y > -9f, "the connection dropped before the path's end");
            // Losing the connection does not pause the curve. The hook reaches the target, and
            // only the completion of the task is held back until the connection returns.
            host.StepUntil(() => hook.Transform.Position.Y == -10f, 300, what: "the end of the curve");
            host.StepFrames(90);
            Assert.False(path.IsCompleted);

            network.Online = true;
            host.StepUntil(() => path.IsCompleted, 120, what: "the path");
            Assert.Equal(new Vector3(0, -10, 0), hook.Transform.Position);
        }
        finally
        {
            // The endpoint stays configured for later tests: it answers as if offline, as no endpoint would.
            network.Online = false;
            EngineClock.TimeProvider = previousClock;
        }
    }

    /// <summary>Answers the connectivity probe with success or a server error, without any network.</summary>
    private sealed class SwitchableNetwork : HttpMessageHandler
    {
        /// <summary>
        /// Volatile because the handler may read it on another thread than the one the test writes
        /// it from.
        /// </summary>
        public volatile bool Online;

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(Online ? HttpStatusCode.OK : HttpStatusCode.ServiceUnavailable));
    }
}
