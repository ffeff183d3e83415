using Fathom.Game.Economy;

namespace Fathom.Game.Screens;

// The free gift: no meter, a countdown text and a button kept up to date once a second.
public sealed partial class UIController
{
    public const string FreeGiftReadyText = "READY!";
    public static readonly TimeSpan FreeGiftRefresh = TimeSpan.FromMilliseconds(1000);

    private bool _freeGiftLoopStarted;

    public void TryOfferFreeGift(Component sender)
    {
        _tolviDebug?.Event("OfferDailyGift", sender, this);
        if (_freeGiftLoopStarted) return;
        _freeGiftLoopStarted = true;
        // The loop resumes on the frame loop's thread, so it must begin there.
        if (SynchronizationContext.Current == Scene.Context) Observe(FreeGiftAvailabilityLoop());
        else Scene.Context.Post(_ => Observe(FreeGiftAvailabilityLoop()), null);
    }

    /// <summary>For the life of the scene: "READY!" and a live button when a gift can be claimed and its ad is ready, else the countdown.</summary>
    public async Task FreeGiftAvailabilityLoop()
    {
        while (!SceneObject.IsDestroyed)
        {
            var ready = IsRewardedReady(RewardedType.FreeGift);
            var resources = ResourceService.Instance ?? throw new InvalidOperationException("there is no ResourceService to ask about the free gift");
            var (canClaim, cooldownTime) = await resources.CanClaimFreeGift();
            var menu = Element.Menu;
            var button = Need(menu.BtnWatchFreeGift, "Menu.BtnWatchFreeGift");
            var open = canClaim && ready;
            View.SetText(menu.FreeGiftCooldown, open ? FreeGiftReadyText : cooldownTime);
            View.ButtonInteractableState(open, button);
            await EngineClock.Delay(FreeGiftRefresh);
        }
    }

    // Nobody awaits the loop, so its failure is logged here.
    private async void Observe(Task work)
    {
        try
        {
            await work;
        }
        catch (Exception e)
        {
            EngineLog.LogException(e, this);
        }
    }
}
