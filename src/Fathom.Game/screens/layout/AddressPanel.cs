using Fathom.Engine.UI;

namespace Fathom.Game.Screens.Layout;

/// <summary>
/// When a page cannot be opened (no browser, or it failed), shows its address for the player to read, with a
/// button that copies it where the desktop has a clipboard. A link never just does nothing.
/// </summary>
public sealed class AddressPanel : Component
{
    public const string Copied = "Copied. Paste it into your browser.";
    public const string NoClipboard = "Copying is not available here. Type the address into your browser.";
    public const string Hint = "Your browser did not open. Here is the address:";

    public SceneObject? _panel;
    public Text? _address;
    public Text? _status;

    /// <summary>The address shown, or null while hidden.</summary>
    public string? Shown { get; private set; }

    protected override void OnEnable() => AppPlatform.UrlNotOpened += NotOpened;

    protected override void OnDisable() => AppPlatform.UrlNotOpened -= NotOpened;

    // Told on whichever thread found out; shown on the main one.
    private void NotOpened(string url, string reason) => SceneObject.Scene?.Context.Post(_ => Show(url), null);

    public void Show(string url)
    {
        Shown = url;
        if (_address != null) _address.Content = url;
        if (_status != null) _status.Content = Hint;
        _panel?.SetActive(true);
    }

    public void Copy()
    {
        if (Shown is null || _status is null) return;
        _status.Content = AppPlatform.Clipboard?.TrySetText(Shown) == true ? Copied : NoClipboard;
    }

    public void Close()
    {
        Shown = null;
        _panel?.SetActive(false);
    }
}
