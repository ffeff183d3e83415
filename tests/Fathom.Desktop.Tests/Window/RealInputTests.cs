namespace Fathom.Desktop.Tests.Window;

/// <summary>
/// A first launch in a real window, played with real input events. One window at a time: the tests share the
/// display's one pointer and keyboard focus.
/// </summary>
public sealed class RealInputTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("fathom-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void Enter_answers_the_consent_card_then_starts_a_run()
    {
        using var game = RealWindow.OpenOrSkip(_dir);
        var before = game.Lines.Count;
        game.Xdotool("key", "Return");
        game.WaitFor(l => l == "Consent: answer: accepted", "the consent card taking Enter", before);
        Assert.DoesNotContain(game.Lines, l => l.Contains(":: StartLevel"));

        game.Xdotool("key", "Return");
        game.WaitFor(l => l.Contains("Screens >> Level :: StartLevel"), "Enter starting a run", before);
    }

    [SkippableFact]
    public void An_instant_click_on_accept_answers_the_consent_card()
    {
        using var game = RealWindow.OpenOrSkip(_dir);
        var before = game.Lines.Count;
        // The window is 540x960 for the 1080x1920 frame; Accept sits at about (540, 1156) in the frame.
        game.Xdotool([.. game.At(270, 578), "click", "1"]);
        game.WaitFor(l => l == "Consent: answer: accepted", "an instant click on Accept", before);
    }

    [SkippableFact]
    public void Taps_of_10_ms_on_M_each_toggle_the_sound()
    {
        using var game = RealWindow.OpenOrSkip(_dir);
        game.Xdotool("key", "Return");
        game.WaitFor(l => l == "Consent: answer: accepted", "the consent answer");
        var before = game.Lines.Count;
        const int taps = 6;
        var chain = Enumerable.Range(0, taps).SelectMany(_ => new[] { "keydown", "m", "sleep", "0.01", "keyup", "m", "sleep", "0.25" });
        game.Xdotool(chain.ToArray());
        game.Xdotool("sleep", "0.5");
        Assert.Equal(taps, game.Lines.Skip(before).Count(l => l.EndsWith(":: ToggleSounds", StringComparison.Ordinal)));
    }

    [SkippableFact]
    public void A_mouse_drag_steers_the_hook()
    {
        using var game = RealWindow.OpenOrSkip(_dir, "--seed", "3");
        var travel = StartTravelling(game);
        // Press, move in steps, release: the game's pointer follows every step, not only the release.
        List<string> drag = [.. game.At(200, 700), "mousedown", "1"];
        for (var i = 1; i <= 8; i++) drag.AddRange([.. game.At(200 + 20 * i, 700), "sleep", "0.03"]);
        drag.AddRange(["mouseup", "1"]);
        game.Xdotool(drag.ToArray());
        game.Xdotool("sleep", "0.6");

        var dragged = game.Lines.Skip(travel).Count(l => l.StartsWith("Fathom: pointer dragged to", StringComparison.Ordinal));
        Assert.True(dragged >= 4, $"the pointer followed {dragged} steps of the drag");
        var xs = game.HookXs(travel);
        Assert.True(xs.Count > 0 && xs.Max() > 0.5f, $"the hook went to x {string.Join(", ", xs)}");
    }

    [SkippableFact]
    public void A_held_arrow_brings_the_hook_to_the_edge_and_never_off_screen()
    {
        using var game = RealWindow.OpenOrSkip(_dir, "--seed", "3");
        var travel = StartTravelling(game);
        game.Xdotool("keydown", "Left", "sleep", "1.2", "keyup", "Left");

        var xs = game.HookXs(travel);
        Assert.True(xs.Count > 0 && xs.Min() < -1.8f, $"the hook went to x {string.Join(", ", xs)}");
        Assert.All(xs, x => Assert.InRange(x, -2.3f, 2.3f));
    }

    /// <summary>Consent, Start and the first run's tutorial, all by Enter; returns the log position once the hook travels.</summary>
    private static int StartTravelling(RealWindow game)
    {
        game.Xdotool("key", "Return");
        game.WaitFor(l => l == "Consent: answer: accepted", "the consent answer");
        game.Xdotool("key", "Return");
        game.WaitFor(l => l.Contains("Player Controller >> Screens :: ToggleTutorial"), "the tutorial");
        // The card takes keys once it has popped in; until the hook travels, Enter can only close it.
        for (var i = 0; i < 10 && !game.Lines.Any(l => l.StartsWith("Hook: x ", StringComparison.Ordinal)); i++)
            game.Xdotool("sleep", "0.5", "key", "Return");
        game.WaitFor(l => l.StartsWith("Hook: x ", StringComparison.Ordinal), "the hook travelling");
        return game.Lines.Count;
    }
}
