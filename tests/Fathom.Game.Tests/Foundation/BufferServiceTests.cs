/*
 * Checks that BufferService counts its requests, blocks the UI while any are outstanding and turns
 * its icon meanwhile. The nested Rig wires a canvas group, input module, overlay and icon by hand,
 * then activates the scene and hosts it with half-second frames. The request count is static, so
 * the Rig relies on FoundationFixture, built first as a field, to reset it. Tests request and
 * release, then compare the whole State tuple.
 */
using Fathom.Engine.UI;
using Fathom.Game.Foundation;

namespace Fathom.Game.Tests.Foundation;

[Collection("Scene")]
public class BufferServiceTests
{
    private sealed class Rig : IDisposable
    {
        public readonly FoundationFixture F = new();
        public readonly BufferService Buffer;
        public readonly SceneObject Overlay, Icon;
        public readonly CanvasGroup Group;
        public readonly PointerInputModule Module;
        public readonly HeadlessHost Host;

        public Rig()
        {
            var ui = F.Scene.CreateObject("UI");
            Group = ui.AddComponent<CanvasGroup>();
            var es = F.Scene.CreateObject("EventSystem");
            es.AddComponent<EventSystem>();
            Module = es.AddComponent<PointerInputModule>();
            Overlay = F.Scene.CreateObject("BufferCanvas");
            Icon = F.Scene.CreateObject("BufferIcon", Overlay.Transform);
            Overlay.SetActive(false);
            Buffer = F.Add<BufferService>("Buffer");
            Buffer._bufferCanvas = Overlay;
            Buffer._bufferIcon = Icon;
            Buffer._uiCanvasGroup = Group;
            Buffer._eventSystem = es.GetComponent<EventSystem>();
            Buffer._bufferIconRotateSpeed = 90f;
            F.Scene.Activate();
            Host = new HeadlessHost(F.Scene, 0.5f);
        }

        /// <summary>
        /// Idle is (false, true, true, true) and buffering is the exact opposite, so one comparison
        /// catches a switch that was left behind.
        /// </summary>
        public (bool overlay, bool interactable, bool blocks, bool module) State =>
            (Overlay.ActiveSelf, Group.Interactable, Group.BlocksRaycasts, Module.Enabled);

        public void Dispose() => F.Dispose();
    }

    [Fact]
    public void Two_requests_need_two_releases()
    {
        using var r = new Rig();
        r.Buffer.RequestBuffer();
        r.Buffer.RequestBuffer();
        r.Buffer.ReleaseBuffer();
        Assert.True(BufferService.IsBuffering);
        Assert.Equal((true, false, false, false), r.State);
        r.Buffer.ReleaseBuffer();
        Assert.False(BufferService.IsBuffering);
        Assert.Equal((false, true, true, true), r.State);
    }

    [Fact]
    public void A_release_with_nothing_outstanding_stays_at_zero_and_applies_the_idle_state()
    {
        using var r = new Rig();
        // Interactable is put out of step on purpose: only a release that writes the idle state
        // again, even at zero, can restore it.
        r.Group.Interactable = false;
        r.Buffer.ReleaseBuffer();
        Assert.Equal(0, BufferService.bufferRequests);
        Assert.Equal((false, true, true, true), r.State);
        // Had the count dropped to -1, this request would bring it to 0 and the overlay would not
        // be owed a release.
        r.Buffer.RequestBuffer();
        Assert.Equal(1, BufferService.bufferRequests);
    }

    [Fact]
    public void The_icon_spins_clockwise_on_unscaled_time_only_while_shown()
    {
        using var r = new Rig();
        r.Host.StepFrames(2);
        Assert.Equal(0f, r.Icon.Transform.LocalRotation);
        r.Buffer.RequestBuffer();
        // Pausing stops scaled time, so the icon can only turn on unscaled time: 90 degrees a
        // second x 2 frames x 0.5 s = 90, negative for clockwise.
        Time.Pause("ad");
        r.Host.StepFrames(2);
        Assert.Equal(-90f, r.Icon.Transform.LocalRotation, 3);
        r.Buffer.ReleaseBuffer();
        r.Host.StepFrames(2);
        Assert.Equal(-90f, r.Icon.Transform.LocalRotation, 3);
    }
}
