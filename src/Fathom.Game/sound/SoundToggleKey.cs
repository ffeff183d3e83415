using Fathom.Game.Foundation;

namespace Fathom.Game.Sound;

/// <summary>The desktop's M key: the same toggle as the sound button, blocked like the button while the game is busy.</summary>
public sealed class SoundToggleKey : Component
{
    public Key key = Key.M;

    protected override void Update()
    {
        if (Input.GetKeyDown(key) && !BufferService.IsBuffering)
            EventService.UI.OnToggleSound.Raise(this);
    }
}
