/*
 * Checks the views that accompany a run: the bobber with its number, the fishing line, the
 * floating value text and the swaying submarine. Each test builds only the objects its view needs,
 * activates the scene and samples the view after each step or after a counted number of steps.
 * Bobber is the shared setup for the bobber tests, with a plain object in place of a real hook.
 * Animation lengths are given in frames of 1/60 s.
 */
using System.Globalization;
using System.Numerics;
using Fathom.Engine.Drawing;
using Fathom.Engine.UI;
using Fathom.Game.Gameplay;

namespace Fathom.Game.Tests.Gameplay;

[Collection("Scene")]
public class RigViewTests
{
    /// <summary>
    /// The text object and the hook are assigned before activation, since the view follows one and
    /// writes to the other. The caller disposes the returned fixture.
    /// </summary>
    private static (GameplayFixture f, BobberView bobber, TextMesh text, Transform hook) Bobber()
    {
        var f = new GameplayFixture();
        var hook = f.Scene.CreateObject("Hook");
        hook.Tag = "Player";
        var bobberObject = f.Scene.CreateObject("Bobber");
        var text = f.Scene.CreateObject("Space", bobberObject.Transform).AddComponent<TextMesh>();
        var bobber = bobberObject.AddComponent<BobberView>();
        bobber._spaceText = text;
        bobber.Initialize(hook.Transform);
        f.Scene.Activate();
        return (f, bobber, text, hook.Transform);
    }

    [Fact]
    public void The_bobber_floats_above_the_hook_without_turning_and_toggles_its_visibility()
    {
        var (f, bobber, _, hook) = Bobber();
        using var _f = f;
        hook.Position = new Vector3(1.2f, -14f, 3f);
        hook.LocalRotation = 25f;
        f.Host.Step();
        // Only x and y follow the hook, with y raised by 0.8: -14 becomes -13.2. The hook's z of 3
        // and its 25 degree turn are not taken over.
        Assert.Equal(new Vector3(1.2f, -13.2f, 0f), bobber.Transform.Position);
        Assert.Equal(0f, bobber.Transform.Rotation);

        bobber.ToggleBobber();
        Assert.False(bobber.SceneObject.ActiveSelf);
        bobber.ToggleBobber();
        Assert.True(bobber.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(1200, "1,200")]
    [InlineData(0, "0")]
    [InlineData(-2, "-2")]
    public void The_space_left_is_written_as_a_grouped_whole_number(int space, string shown)
    {
        var (f, bobber, text, _) = Bobber();
        using var _f = f;
        var previous = CultureInfo.CurrentCulture;
        // The grouping sign depends on the current culture, so it is pinned for the test and
        // restored even when the check fails. Negative numbers are shown as they are, not cut to
        // 0.
        CultureInfo.CurrentCulture = new CultureInfo("en-US");
        try
        {
            bobber.RefreshSpaceText(space);
            Assert.Equal(shown, text.Content);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void A_pulse_grows_by_a_fifth_and_returns_and_a_second_pulse_returns_to_the_enlarged_scale()
    {
        var (f, bobber, _, _) = Bobber();
        using var _f = f;
        bobber.Pulse();
        // 15 frames, or 0.25 s, reach the peak of 1.2, and the way back takes as long again. The
        // extra frame in the next batch lets the pulse finish.
        f.Host.StepFrames(15);
        Assert.Equal(1.2f, bobber.Transform.LocalScale.X, 3);
        f.Host.StepFrames(16);
        Assert.Equal(Vector3.One, bobber.Transform.LocalScale);

        bobber.Pulse();
        f.Host.StepFrames(6); // 0.1 s into the first pulse
        var enlarged = bobber.Transform.LocalScale;
        Assert.True(enlarged.X > 1.05f);
        // A pulse takes the scale at its start as the one to return to. Started during another
        // pulse, it therefore ends at the enlarged scale and not at one, so callers that pulse
        // quickly will see the bobber stay larger.
        bobber.Pulse();
        f.Host.StepFrames(60);
        Assert.Equal(enlarged, bobber.Transform.LocalScale);
    }

    [Fact]
    public void The_line_runs_from_the_rod_tip_to_the_hook_also_during_a_path()
    {
        using var f = new GameplayFixture();
        var hook = f.Hook(new Vector2(0, 0.6f), GameplayFixture.Movement(pathDuration: 1f));
        var lineObject = f.Scene.CreateObject("Line");
        var line = lineObject.AddComponent<LineRenderer>();
        lineObject.AddComponent<LineView>();
        f.Scene.Activate();
        _ = hook.AutoPath(new Vector2(0, -10));
        for (var i = 0; i < 40; i++)
        {
            // Both ends are compared right after each step, so the line must be updated after the
            // hook has moved; an update in the other order would trail by one frame.
            f.Host.Step();
            Assert.Equal(new Vector3(-0.01f, 1.8f, 0f), line.GetPosition(0));
            Assert.Equal(hook.Transform.Position + new Vector3(-0.01f, 0.3f, 0f), line.GetPosition(1));
        }
        Assert.True(hook.Transform.Position.Y < -5f);
    }

    [Fact]
    public void The_floating_value_rises_about_a_unit_fades_and_removes_itself()
    {
        using var f = new GameplayFixture();
        var prefabs = new GameplayPrefabs(_ => null);
        var template = prefabs.BuildValueTextTemplate(Color.White);
        f.Scene.Activate();
        var copy = f.Scene.Instantiate(template, new Vector3(0.5f, -8f, 0f));
        var text = copy.GetComponent<TextMesh>()!;
        text.Content = "+45";
        var heights = new List<float>();
        var alphas = new List<float>();
        // 47 frames are just short of the text's lifetime, which ends within the three steps that
        // follow. The loop also stops early if the copy is gone, so the first check below reports
        // that plainly.
        for (var i = 0; i < 47 && !copy.IsDestroyed; i++)
        {
            f.Host.Step();
            heights.Add(copy.Transform.Position.Y);
            alphas.Add(text.Color.A);
        }
        Assert.False(copy.IsDestroyed);
        Assert.InRange(heights[^1], -7.05f, -7f + 0.001f);
        // Pairs each sample with the next one to show that the text never sinks on its way up; the
        // alpha check below does the same for fading.
        Assert.True(heights.Zip(heights.Skip(1)).All(p => p.Second >= p.First));
        // Still fully opaque after 11 steps, so the fade begins later than the rise.
        Assert.Equal(1f, alphas[10]);
        Assert.InRange(alphas[^1], 0f, 0.1f);
        Assert.True(alphas.Zip(alphas.Skip(1)).All(p => p.Second <= p.First));
        f.Host.StepFrames(3);
        Assert.True(copy.IsDestroyed);
        Assert.Empty(f.Scene.FindComponents<TextMeshView>());
    }

    [Fact]
    public void The_submarine_sways_in_a_figure_of_eight_and_its_tilt_follows_smoothly()
    {
        using var f = new GameplayFixture();
        var o = f.Scene.CreateObject("Submarine");
        var rect = o.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(100, -300);
        var sub = o.AddComponent<SubmarineView>();
        f.Scene.Activate();
        // startPos is taken in Start, so the anchored position has to be set before the first
        // step.
        f.Host.Step(); // Start records the position, then the first step runs
        var positions = new List<Vector2>();
        for (var i = 0; i < 377; i++) // about 2π seconds: one full cycle at speed 1
        {
            f.Host.Step();
            positions.Add(rect.AnchoredPosition);
        }
        Assert.Equal(new Vector2(100, -300), sub.startPos);
        // The sway reaches 50 to each side and 25 up and down, and a full cycle brings it back to
        // within 2 units of the start.
        Assert.InRange(positions.Max(p => p.X) - 100, 49f, 50f);
        Assert.InRange(positions.Min(p => p.X) - 100, -50f, -49f);
        Assert.InRange(positions.Max(p => p.Y) + 300, 24.5f, 25f);
        Assert.InRange(Vector2.Distance(positions[^1], new Vector2(100, -300)), 0f, 2f);
        // The vertical sway runs twice as fast: it has crossed its centre four times in the cycle.
        var crossings = positions.Zip(positions.Skip(1)).Count(p => MathF.Sign(p.First.Y + 300) != MathF.Sign(p.Second.Y + 300));
        // The cycle starts and ends at the centre, so sampling may miss the last crossing; 3 is
        // therefore accepted as well as 4.
        Assert.InRange(crossings, 3, 4);
        Assert.InRange(MathF.Abs(sub.currentRotationZ), 0f, 15f);
        Assert.Equal(sub.currentRotationZ, o.Transform.LocalRotation);
    }
}
