/*
 * Checks the fallback for a link the platform cannot open: a card shows the address, offers to
 * copy it, and closes back to the settings. The opener is made to fail and the clipboard to work
 * or refuse, through static AppPlatform members that are set before the session starts. The test
 * then drives the real buttons and reads the texts on screen.
 */
using Fathom.Engine.UI;
using Fathom.Game.Foundation;
using Fathom.Game.Session;
using Fathom.Game.Screens.Layout;

namespace Fathom.Game.Tests.Session;

[Collection("Scene")]
public class AddressPanelTests
{
    private sealed class FakeClipboard(bool works) : IClipboard
    {
        public string? Text;

        public bool TrySetText(string text)
        {
            // A refusal leaves Text null, so the test can tell that nothing was copied.
            if (works) Text = text;
            return works;
        }
    }

    [Theory]
    [InlineData("BtnPrivacyPolicy", true)]
    [InlineData("BtnTermsOfUse", false)]
    [InlineData("BtnLearnMore", true)]
    public async Task A_link_that_cannot_be_opened_shows_its_address_to_read_and_copy(string button, bool clipboardWorks)
    {
        var opener = new RecordingUrlOpener { FailWith = "no browser" };
        var clipboard = new FakeClipboard(clipboardWorks);
        AppPlatform.UrlOpener = opener;
        AppPlatform.Clipboard = clipboard;
        try
        {
            await using var rig = await SessionRig.StartAsync();
            rig.Host.StepUntil(() => rig.Visible("Menu"), maxFrames: 1200, what: "the menu");
            UiTestDriver.Press(rig.Session.Scene, rig.Host, "BtnSettings");
            rig.Host.StepSeconds(0.5f);
            UiTestDriver.Press(rig.Session.Scene, rig.Host, button);
            rig.Host.StepSeconds(0.5f);

            // The opener records the address even though it fails, which gives the exact text the
            // card has to show.
            var url = Assert.Single(opener.Opened);
            Assert.Contains(url, new[] { BuildSettings.Current.PrivacyPolicyUrl, BuildSettings.Current.TermsOfUseUrl, BuildSettings.Current.LearnMoreUrl });
            Assert.True(rig.Visible("AddressCard"));
            Assert.Equal(url, rig.Session.Scene.Find("AddressText")!.GetComponent<Text>()!.Content);

            UiTestDriver.Press(rig.Session.Scene, rig.Host, "BtnCopyAddress");
            // Both outcomes are visible to the player: the status line reports either the copy or
            // the lack of a clipboard.
            Assert.Equal(clipboardWorks ? url : null, clipboard.Text);
            Assert.Equal(clipboardWorks ? AddressPanel.Copied : AddressPanel.NoClipboard, rig.Session.Scene.Find("AddressStatus")!.GetComponent<Text>()!.Content);

            UiTestDriver.Press(rig.Session.Scene, rig.Host, "BtnCloseAddress");
            rig.Host.StepSeconds(0.5f);
            Assert.False(rig.Visible("AddressCard"));
            Assert.True(rig.Visible("SettingsCard"));
        }
        finally
        {
            // The rig is declared inside the try block, so it has already been disposed when these
            // statics are reset for later tests.
            AppPlatform.UrlOpener = new RecordingUrlOpener();
            AppPlatform.Clipboard = null;
        }
    }
}
