/*
 * Writes a damaged version of each local file before the component that reads it starts, then
 * checks the log line, the copy set aside and that the feature still works. DamagedContent.Make
 * spoils a valid sample in a named way, and most tests run once for every kind. Each test has its
 * own temporary directory, so finding exactly one set-aside file is a meaningful check. The order
 * matters throughout: the file first, then the component, then activation or launch.
 */
using Fathom.Engine.UI;
using Fathom.Game.Data;
using Fathom.Game.Services;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Sound;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Session.Hardening;

/// <summary>
/// Each local file the game keeps, found damaged at start: the component that reads it says so in a clear log
/// line, keeps working, and (where the file holds something worth keeping) sets the damaged file aside whole.
/// </summary>
[Collection("Scene")]
public sealed class BadLocalFilesTests
{
    /// <summary>
    /// The sample mutes the sounds, unlike the defaults, so a test can see whether any of it was
    /// read.
    /// </summary>
    private const string Preferences = """{"showTutorial": false, "muteSounds": true}""";
    /// <summary>
    /// The user id in this sample is the one that the credentials test expects not to see after the
    /// new sign-in.
    /// </summary>
    private const string Credentials = """{"Uid":"AbCdEfGhIj0123456789","DisplayName":"","Token":"eyJhbGciOiJIUzI1NiJ9.eyJ1aWQiOiJBIn0.c2ln"}""";
    private const string Queue = """[{"Id":"e1","Name":"level_up","Value":"1","Time":"2024-01-01T00:00:00+00:00","User":null}]""";
    private const string Consent = """{"choice":"accepted","time":"2024-01-01T00:00:00+00:00"}""";

    public static TheoryData<string> Kinds => DamagedContent.All;

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Damaged_preferences_give_the_defaults_with_a_reason_and_sound_still_switches(string kind)
    {
        using var data = new TempDir();
        File.WriteAllBytes(Path.Combine(data.Path, SaveSystem.SaveFileName), DamagedContent.Make(kind, Preferences));
        using var rig = new SoundRig(data: data);

        // False is the default, while the sample says true: the damaged file was not used.
        Assert.False(rig.Controller.MuteState);
        // First throws when there is no warning or error, so silent recovery fails too.
        var reason = rig.Log.Entries.First(e => e.Level is LogLevel.Warning or LogLevel.Error);
        // The kinds of damage fail at different points: parsing may throw, the file may be empty,
        // or the content may load as null. Any of the three reasons will do.
        Assert.Matches("(Failed to load game data: .+|Save file is empty\\. Creating new data\\.|Loaded data is null\\. Save might be corrupted\\. Creating new data\\.)", reason.Text);

        rig.Controller.ToggleSounds(rig.Sender);
        Assert.True(rig.Controller.MuteState);
        // Loads from disk again, which shows that the new setting was written over the damaged
        // file.
        Assert.True(SaveSystem.Load().muteSounds);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Damaged_credentials_are_kept_aside_with_a_reason_and_a_new_sign_in_starts_the_game(string kind)
    {
        var clock = new VirtualTimeProvider(DataScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        // The client has not run yet, so its directory must be made before a file can be put
        // there.
        Directory.CreateDirectory(cloud.ClientDirectory);
        string file = Path.Combine(cloud.ClientDirectory, CloudEndpoint.DefaultCredentialsFileName);
        byte[] damaged = DamagedContent.Make(kind, Credentials);
        File.WriteAllBytes(file, damaged);

        using var scene = new DataScene(cloud.Configure, clock: clock);
        await scene.Launch();

        Assert.True(scene.Db.IsReady, scene.Db.StartupFailure);
        // The message must name the full path, so that whoever reads the log can find the file.
        Assert.Contains(scene.Log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains($"The saved sign-in in {file} was not usable: ", StringComparison.Ordinal));
        Assert.Equal(1, scene.Count("User signed in successfully: "));
        Assert.NotEqual("AbCdEfGhIj0123456789", scene.Db.UserId);
        // The name ends in a varying part, hence the pattern; Single also rules out a second copy.
        string kept = Assert.Single(Directory.GetFiles(cloud.ClientDirectory, CloudEndpoint.DefaultCredentialsFileName + ".unreadable-*"));
        // Compared byte for byte, because the copy is worth keeping only if nothing in it was
        // changed or cut.
        Assert.Equal(damaged, File.ReadAllBytes(kept));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_attribution_queue_is_kept_aside_with_a_reason_and_new_events_are_delivered(string kind)
    {
        using var s = new ServiceScene(deltaTime: 0.25f);
        using var dir = new TempDir();
        byte[] damaged = DamagedContent.Make(kind, Queue);
        File.WriteAllBytes(Path.Combine(dir.Path, AttributionQueue.FileName), damaged);
        var transport = new FakeAttributionTransport();
        var standIn = AttributionStandIn.Create(s.Scene, dir.Path, transport: transport);
        s.Activate();

        s.OnMain(() => standIn.GetInstance("key").SendEvent("level_up", "2"));
        // The limit of 200 frames at 0.25 seconds is 50 seconds of virtual time.
        s.StepUntil(() => transport.Batches.Count > 0, "the new event to be delivered", 200);

        Assert.Contains(s.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("Attribution: The attribution queue ", StringComparison.Ordinal)
                                            && e.Text.Contains("could not be read", StringComparison.Ordinal));
        // One batch with one event: nothing from the damaged queue was sent along with the new
        // event.
        Assert.Equal("level_up", Assert.Single(Assert.Single(transport.Batches)).Name);
        string kept = Assert.Single(Directory.GetFiles(dir.Path, AttributionQueue.FileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("random bytes")]
    [InlineData("cut to two thirds")]
    [InlineData("null")]
    public void A_damaged_file_of_refused_events_is_kept_aside_and_delivery_goes_on(string kind)
    {
        using var s = new ServiceScene(deltaTime: 0.25f);
        using var dir = new TempDir();
        byte[] damaged = DamagedContent.Make(kind, Queue);
        File.WriteAllBytes(Path.Combine(dir.Path, AttributionQueue.RefusedFileName), damaged);
        var transport = new RefusingTransport("refused_event");
        var standIn = AttributionStandIn.Create(s.Scene, dir.Path, transport: transport);
        s.Activate();

        // The refused event makes the client add to the refused-events file, which is where it
        // meets the damaged content.
        s.OnMain(() => standIn.GetInstance("key").SendEvent("refused_event", "1"));
        // Eight frames of 0.25 seconds let the refusal happen before the next event is queued;
        // sent together, both could share a batch and be refused together.
        s.Host.StepSeconds(2);
        s.OnMain(() => standIn.Client!.SendEvent("level_up", "2"));
        // The client wakes through a thread-pool hop that frames on a virtual clock do not wait for: give it real time.
        // Delivered means taken by the server and then dropped from the queue, which comes a hop later.
        s.StepUntil(() => (transport.Accepted.Count > 0 && standIn.Queue!.Count == 0) || Pause(), "the event after the refused one to be delivered", 1000);

        Assert.Equal("level_up", Assert.Single(transport.Accepted).Name);
        // The file was started afresh under its usual name and holds the new refusal, while the
        // damaged content sits beside it.
        Assert.Contains("refused_event", File.ReadAllText(Path.Combine(dir.Path, AttributionQueue.RefusedFileName)));
        string kept = Assert.Single(Directory.GetFiles(dir.Path, AttributionQueue.RefusedFileName + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(kept));
        Assert.Contains(s.Log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("could not be read", StringComparison.Ordinal)
                                            && e.Text.Contains(AttributionQueue.RefusedFileName, StringComparison.Ordinal));
    }

    /// <summary>
    /// Used as the right side of an "or", so it runs only while the condition is unmet. It sleeps 2
    /// ms and adds false, which leaves the outcome alone but gives 1000 frames at least two seconds
    /// of real time.
    /// </summary>
    private static bool Pause()
    {
        Thread.Sleep(2);
        return false;
    }

    /// <summary>Refuses for good every batch that holds an event of one name; takes the others.</summary>
    private sealed class RefusingTransport(string refusedName) : IAttributionTransport
    {
        public List<AttributionEvent> Accepted { get; } = new();

        public string? UserId => "player-1";

        public Task<int> SendEventsAsync(IReadOnlyList<AttributionEvent> batch, CancellationToken cancellationToken)
        {
            // One refused name fails the whole batch, and nothing of it reaches Accepted. The
            // error comes as a failed task and not as a direct throw, as it would from a real
            // asynchronous send.
            if (batch.Any(e => e.Name == refusedName))
                return Task.FromException<int>(new AttributionRefusedException("events[0].name is not allowed", 400));
            // Sends may run on a pool thread, so additions to the list are made under a lock.
            lock (Accepted) Accepted.AddRange(batch);
            return Task.FromResult(batch.Count);
        }

        public Task<Dictionary<string, string>> GetAttributionAsync(CancellationToken cancellationToken) =>
            Task.FromResult(new Dictionary<string, string> { ["ad_network"] = "organic" });
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_damaged_consent_answer_is_reported_and_asked_again_without_holding_start_up(string kind)
    {
        using var s = new ServiceScene();
        using var dir = new TempDir();
        File.WriteAllBytes(Path.Combine(dir.Path, ConsentStore.FileName), DamagedContent.Make(kind, Consent));
        // The event system and the pointer module are what turn the simulated press at the end
        // into a click on the dialog.
        var events = s.Scene.CreateObject("EventSystem");
        events.AddComponent<EventSystem>();
        events.AddComponent<PointerInputModule>();
        var tool = ConsentStandIn.Create(s.Scene, dir.Path);
        var cmp = s.Add<CMPService>("CMP");
        // Set before activation, so the service never runs without an SDK.
        cmp._cmpSdk = tool;
        s.Activate();

        var started = s.Begin(cmp.Initialize);
        // Five frames are enough only if start-up does not wait for the player: the step has to
        // finish while the dialog is still open.
        s.StepUntil(() => started.IsCompleted, "the consent step", 5);

        Assert.True(s.Logged("CMP Failed to Load: The stored consent could not be read: "));
        Assert.True(tool.Dialog.IsShowing);
        UiTestDriver.Press(s.Scene, s.Host, ConsentDialog.AcceptButtonName);
        // Reads the store after the press: the new answer has taken the place of the damaged one
        // and can be read.
        Assert.True(tool.Store.Read());
    }
}
