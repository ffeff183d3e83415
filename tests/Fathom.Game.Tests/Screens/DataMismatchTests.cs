/*
 * Covers the notice from both ends: mismatch events raised by hand, and a real save against a
 * cloud document that was changed behind the game's back. The tests look at whether the notice is
 * shown and whether it or the menu takes touches, since the two must never be touchable together.
 * Frames are stepped after each action because closing the notice is a fade, not a jump.
 */
using Fathom.Cloud.Client.Documents;
using Fathom.Game.Data;
using Fathom.Game.Foundation;
using Fathom.Game.Tests.Data.Support;

namespace Fathom.Game.Tests.Screens;

/// <summary>The data-mismatch notice opens on the first mismatch of a save and stays open until the player closes it.</summary>
[Collection("Scene")]
public class DataMismatchTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_number_of_mismatches_leaves_the_notice_open_until_the_player_closes_it(int mismatches)
    {
        using var s = new ScreensScene();
        s.StartContent();
        var notice = s.E.Canvas.DataMismatch;
        // Repeated events must not toggle the notice, so an even count is tested as well as odd
        // ones.
        for (var i = 0; i < mismatches; i++) s.OnMainThread(() => EventService.Database.OnMismatchDetected.Raise(s.Sender));
        Assert.True(ScreensScene.Shown(notice));
        Assert.False(ScreensScene.Touchable(s.E.Canvas.Menu));
        // Gives the notice time to close by itself, should a later event have started that.
        s.Frames(30);
        Assert.True(ScreensScene.Shown(notice));

        s.Press("BtnCloseDataMismatch");
        // The menu takes touches again right after the press, before the fade has ended.
        Assert.True(ScreensScene.Touchable(s.E.Canvas.Menu));
        s.Frames(30);
        Assert.False(ScreensScene.Shown(notice));
    }

    [Fact]
    public void A_mismatch_while_the_closed_notice_fades_brings_it_back_opaque_and_touchable()
    {
        using var s = new ScreensScene();
        s.StartContent();
        var notice = s.E.Canvas.DataMismatch!;
        s.OnMainThread(() => EventService.Database.OnMismatchDetected.Raise(s.Sender));
        s.Frames(30);
        s.Press("BtnCloseDataMismatch");
        // Three frames leave the fade under way, which is the moment this test is about.
        s.Frames(3);
        s.OnMainThread(() => EventService.Database.OnMismatchDetected.Raise(s.Sender));
        // Long enough for the first fade-out to have finished. If the new mismatch did not cancel
        // it, the notice would end up hidden or see-through here.
        s.Frames(60);
        Assert.True(ScreensScene.Shown(notice));
        Assert.True(ScreensScene.Touchable(notice));
        Assert.False(ScreensScene.Touchable(s.E.Canvas.Menu));
        Assert.Equal(1f, notice.GetComponent<Engine.UI.CanvasGroup>()!.Alpha);
        Assert.Null(Engine.UI.UiTestDriver.WhyNotPressable(s.Scene, "BtnCloseDataMismatch"));
    }

    [Fact]
    public async Task A_real_save_that_finds_two_counters_changed_in_the_cloud_leaves_the_notice_open()
    {
        var clock = new VirtualTimeProvider(ScreensScene.Start);
        await using var cloud = await TestCloud.StartAsync(clock);
        using var s = new ScreensScene(cloud: cloud.Configure, clock: clock);
        s.Launch();
        s.StartContent();
        var raised = 0;
        // Counts the raises, to prove that this save reaches the case of more than one event.
        EventService.Database.OnMismatchDetected.Subscribe(_ => raised++);

        var stored = Database.UserData!.Copy();
        // Changes two counters in the cloud's copy only, so the next save finds both of them
        // different from memory.
        stored.Stats!.TotalCurrency += 500;
        stored.Stats.ReachLevel += 3;
        var document = CloudDatabase.DefaultInstance.Document(Database.UserDataCollection, s.Db!.UserId!);
        await document.SetAsync(DocumentForms.ToFields(stored));

        Task? save = null;
        // The save is started on the scene's own context, so the variable stays null until a step
        // runs the callback. The wait below allows for that.
        s.Scene.Context.Post(_ => save = s.Db.Save(Database.UserData!.Copy()), null);
        s.StepUntil(() => save is { IsCompleted: true }, "the save");
        // One event is raised for each changed counter, not one for the save.
        Assert.Equal(2, raised);
        Assert.True(Database.UserData!.Security!.Cheater);
        s.Frames(30);
        Assert.True(ScreensScene.Shown(s.E.Canvas.DataMismatch));
        Assert.Null(Engine.UI.UiTestDriver.WhyNotPressable(s.Scene, "BtnCloseDataMismatch"));
    }
}
