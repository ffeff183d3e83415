using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Services;
using Fathom.Game.Services.StandIns;
using Fathom.Game.Tests.Data.Support;
using Fathom.Game.Tests.Services.Support;

namespace Fathom.Game.Tests.Services;

[Collection("Scene")]
public class ConsentStandInTests
{
    /// <summary>One launch: the consent step of start-up on the stand-in, with the dialog pressable.</summary>
    private sealed class Launch : IDisposable
    {
        public readonly ServiceScene S = new();
        public readonly ConsentStandIn Tool;
        /// <summary>
        /// Completes when the consent tool has reported, which can be before the player has
        /// answered.
        /// </summary>
        public readonly Task Started;

        public Launch(string dataDirectory, bool? preset = null)
        {
            // The dialog's buttons can be pressed only with an event system and a pointer module
            // in the scene.
            var events = S.Scene.CreateObject("EventSystem");
            events.AddComponent<EventSystem>();
            events.AddComponent<PointerInputModule>();
            Tool = ConsentStandIn.Create(S.Scene, dataDirectory, presetAnswer: preset);
            var cmp = S.Add<CMPService>("CMP");
            // The tool must be in place before the scene is activated and Initialize begins.
            cmp._cmpSdk = Tool;
            S.Activate();
            Started = S.Begin(cmp.Initialize);
            // The constructor returns after the consent step is over, so a test can look at the
            // dialog straight away.
            S.StepUntil(() => Started.IsCompleted, "the consent step", 5);
        }

        public void Dispose() => S.Dispose();
    }

    [Theory]
    [InlineData(ConsentDialog.AcceptButtonName, true, "accepted")]
    [InlineData(ConsentDialog.RejectButtonName, false, "rejected")]
    public void The_first_launch_asks_without_holding_start_up_and_later_launches_use_the_stored_answer(string button, bool personalised, string stored)
    {
        using var dir = new TempDir();
        // The first launch is disposed before the second begins, which leaves the file as the only
        // way for the answer to get across.
        using (var first = new Launch(dir.Path))
        {
            Assert.True(first.S.Logged("CMP Loaded!"));
            Assert.True(first.Tool.Dialog.IsShowing);
            // Null means not answered yet, which is different from a refusal.
            Assert.Null(first.Tool.PersonalisedAdsAllowed);

            UiTestDriver.Press(first.S.Scene, first.S.Host, button);

            Assert.False(first.Tool.Dialog.IsShowing);
            Assert.Equal(personalised, first.Tool.PersonalisedAdsAllowed);
            Assert.Contains($"\"choice\":\"{stored}\"", File.ReadAllText(Path.Combine(dir.Path, ConsentStore.FileName)));
        }

        using var second = new Launch(dir.Path);
        Assert.True(second.S.Logged("CMP Loaded!"));
        Assert.False(second.Tool.Dialog.IsShowing);
        Assert.Equal(personalised, second.Tool.PersonalisedAdsAllowed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_preset_answer_is_stored_without_showing_the_dialog(bool preset)
    {
        using var dir = new TempDir();
        using var launch = new Launch(dir.Path, preset);

        Assert.False(launch.Tool.Dialog.IsShowing);
        Assert.Equal(preset, launch.Tool.PersonalisedAdsAllowed);
        // The preset must reach the store as well, and a false preset must be kept as an answer
        // and not taken for a missing one.
        Assert.Equal(preset, launch.Tool.Store.Read());
    }

    [Fact]
    public void A_damaged_stored_answer_is_reported_as_an_error_and_asked_again()
    {
        using var dir = new TempDir();
        // The JSON breaks off after the key, as a half-written file would, so reading it fails.
        File.WriteAllText(Path.Combine(dir.Path, ConsentStore.FileName), "{\"choice\":");
        using var launch = new Launch(dir.Path);

        Assert.True(launch.S.Logged("CMP Failed to Load: The stored consent could not be read"));
        Assert.True(launch.Tool.Dialog.IsShowing);

        UiTestDriver.Press(launch.S.Scene, launch.S.Host, ConsentDialog.RejectButtonName);
        // Assert.False also fails on null, so this shows that the damaged file was replaced by a
        // readable refusal.
        Assert.False(launch.Tool.Store.Read());
    }

    [Fact]
    public void A_missing_property_code_is_reported_as_an_error()
    {
        using var dir = new TempDir();
        using var s = new ServiceScene();
        var tool = ConsentStandIn.Create(s.Scene, dir.Path);
        var errors = new List<string>();
        tool.OnCmpError += errors.Add;
        s.Activate();

        // A code made only of white space counts as missing. The error is read after one step, and
        // the dialog must stay closed.
        tool.Start(" ", false);
        s.Host.Step();

        Assert.Equal(["No property code was given."], errors);
        Assert.False(tool.Dialog.IsShowing);
    }

    /// <summary>
    /// The third case repeats the earlier answer, which must still be stored and sent on to
    /// attribution.
    /// </summary>
    [Theory]
    [InlineData(true, ConsentDialog.RejectButtonName, false)]
    [InlineData(false, ConsentDialog.AcceptButtonName, true)]
    [InlineData(true, ConsentDialog.AcceptButtonName, true)]
    public void Privacy_choices_ask_again_and_the_new_answer_is_stored_and_used_by_ads_and_attribution(bool first, string button, bool changed)
    {
        using var dir = new TempDir();
        using var launch = new Launch(dir.Path, first);
        var ads = AdNetworkStandIn.Create(launch.S.Scene, consent: launch.Tool);
        var transport = new FakeAttributionTransport();
        var attribution = AttributionStandIn.Create(launch.S.Scene, dir.Path, transport: transport, consent: launch.Tool);
        // Attribution starts after the preset answer was given, so the consent event looked for
        // below has to come from the new choice.
        launch.S.OnMain(() => attribution.GetInstance("key"));
        Assert.Equal(first, ads.Personalised);

        launch.S.OnMain(() => EventService.UI.OnShowConsent.Raise(launch.Tool));

        Assert.True(launch.Tool.Dialog.IsShowing);
        var current = launch.S.Scene.Find(ConsentDialog.CurrentName)!;
        Assert.True(current.ActiveInHierarchy);
        // When asked again, the player is shown the answer that holds at present.
        Assert.Equal(ConsentDialog.CurrentText(first), current.GetComponent<Text>()!.Content);
        UiTestDriver.Press(launch.S.Scene, launch.S.Host, button);

        Assert.False(launch.Tool.Dialog.IsShowing);
        Assert.Equal(changed, launch.Tool.Store.Read());
        Assert.Equal(changed, ads.Personalised);
        // The delivery hops through the thread pool, which frames do not wait for: the wall clock bounds this wait.
        launch.S.StepUntil(() => { lock (transport.Batches) return transport.Batches.SelectMany(b => b).Any(e => e.Name == AttributionStandIn.ConsentEvent); }, "the answer to reach attribution", int.MaxValue);
        // Single demands exactly one consent event over all batches, so one press must not be
        // reported twice.
        Assert.Equal(changed ? ConsentStore.Accepted : ConsentStore.Rejected,
            transport.Batches.SelectMany(b => b).Single(e => e.Name == AttributionStandIn.ConsentEvent).Value);
    }
}
