/*
 * Exercises the tween animation components, mainly FadeAnimation, and the PopUpMotion helpers, one
 * fixed frame at a time. Canvas builds a rig with a 0.1 s step and a 0.4 s fade, so a full fade
 * takes four frames, and Alphas steps the host and records the alpha after each frame. The tests
 * then play, rewind, reverse or pause the fade and compare those values with the ease curve.
 * Time.Pause acts on static state, and the shared collection keeps xUnit from running these tests
 * in parallel with others in it.
 */
using System.Numerics;
using Fathom.Engine.Tweening;
using Fathom.Engine.UI;

namespace Fathom.Engine.Tests.Tweening;

[Collection("Scene")]
public class FadeAnimationTests
{
    private static (TweenRig Rig, SceneObject Canvas, CanvasGroup Group, FadeAnimation Fade) Canvas()
    {
        var rig = new TweenRig(0.1f);
        var canvas = rig.Scene.CreateObject("Canvas.Settings");
        var group = canvas.AddComponent<CanvasGroup>();
        var fade = (FadeAnimation)canvas.AddComponent(new FadeAnimation { Duration = 0.4f, Ease = Ease.OutQuad, TargetAlpha = 0f });
        return (rig, canvas, group, fade);
    }

    /// <summary>
    /// Stepping is a side effect of the query, so ToArray has to run it here. A lazy result would
    /// step the host again on each enumeration.
    /// </summary>
    private static float[] Alphas(TweenRig rig, CanvasGroup group, int frames) =>
        Enumerable.Range(0, frames).Select(_ => { rig.Host.Step(); return group.Alpha; }).ToArray();

    [Fact]
    public void A_fade_played_to_its_end_rewound_and_played_again_runs_the_same_way()
    {
        var (rig, canvas, group, fade) = Canvas();
        var alphaAtEnd = new List<float>();
        // What a closing overlay does: put the fade back for its next opening, then hide.
        fade.OnComplete = () =>
        {
            // Recorded before the rewind, because Rewind puts the alpha back to 1 and the end
            // value of 0 would be lost.
            alphaAtEnd.Add(group.Alpha);
            fade.Rewind();
            canvas.SetActive(false);
        };
        // OutQuad at 0.25, 0.5 and 0.75 of the duration is 0.4375, 0.75 and 0.9375, and the alpha
        // runs down from 1 by those amounts.
        var expected = new[] { 0.4375f, 0.75f, 0.9375f }.Select(e => 1f - e).Append(1f).ToArray();

        fade.Play();
        var first = Alphas(rig, group, 4);
        canvas.SetActive(true);
        fade.Play();
        var second = Alphas(rig, group, 4);

        Assert.Equal(expected.Take(3), first.Take(3), new FloatNear());
        Assert.Equal(expected.Take(3), second.Take(3), new FloatNear());
        Assert.Equal(new[] { 0f, 0f }, alphaAtEnd);
        // The fourth frame ends the fade, but the callback rewinds inside that same frame, so the
        // reading afterwards is 1 and not 0.
        Assert.Equal((1f, 1f), (first[3], second[3]));
        Assert.False(canvas.ActiveSelf);
        Assert.Equal(0f, fade.Position);
    }

    [Fact]
    public void The_start_alpha_is_read_at_play_time_unless_it_was_set()
    {
        var (rig, _, group, fade) = Canvas();
        group.Alpha = 0.8f;
        fade.Play();
        rig.Host.StepFrames(2);
        // Two of four frames put OutQuad at 0.75, which leaves a quarter of the starting 0.8.
        Assert.Equal(0.8f * 0.25f, group.Alpha, 5);
        fade.Rewind();
        Assert.Equal(0.8f, group.Alpha);

        fade.FromAlpha = 0f;
        fade.TargetAlpha = 1f;
        fade.Play();
        // An explicit start value is applied by Play itself, before any frame has been stepped.
        Assert.Equal(0f, group.Alpha);
        rig.Host.StepFrames(4);
        Assert.Equal(1f, group.Alpha);
        Assert.Throws<ArgumentOutOfRangeException>(() => fade.TargetAlpha = 1.5f);
    }

    [Fact]
    public void Rewinding_mid_play_stops_without_completing_and_restores_the_start()
    {
        var (rig, _, group, fade) = Canvas();
        var completions = 0;
        fade.OnComplete = () => completions++;
        fade.Play();
        rig.Host.StepFrames(2);
        fade.Rewind();
        Assert.Equal(1f, group.Alpha);
        Assert.False(fade.IsPlaying);
        // Ten frames are far more than the two that were left, so a fade that was still running
        // would complete and be counted.
        rig.Host.StepFrames(10);
        Assert.Equal(0, completions);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void Playing_backwards_retraces_the_curve_to_the_start_and_reports_its_own_end()
    {
        var (rig, _, group, fade) = Canvas();
        var journal = new List<string>();
        fade.OnComplete = () => journal.Add("forward");
        fade.OnBackwardsComplete = () => journal.Add("backwards");
        fade.Play();
        var forward = Alphas(rig, group, 2);
        fade.PlayBackwards();
        Assert.True(fade.IsPlayingBackwards);
        var back = Alphas(rig, group, 2);
        // The backward play starts from position 0.5, so its first frame is at 0.25, where the
        // first forward frame was. The second reaches the start, and only the backwards callback
        // is run.
        Assert.Equal(forward[0], back[0], 5);
        Assert.Equal(1f, back[1]);
        Assert.Equal(new[] { "backwards" }, journal);

        // From the start, a backward play begins at the end state.
        fade.PlayBackwards();
        Assert.Equal(0f, group.Alpha);
        rig.Host.StepFrames(4);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(new[] { "backwards", "backwards" }, journal);
    }

    [Fact]
    public void Game_time_pause_holds_a_fade_unless_it_runs_on_unscaled_time()
    {
        var (rig, _, group, fade) = Canvas();
        Time.Pause("pause key");
        fade.Play();
        rig.Host.StepFrames(3);
        Assert.Equal(1f, group.Alpha);
        fade.IndependentUpdate = true;
        // Played again after the change so that the fade runs with the new setting. Game time is
        // still paused, so its four frames come from unscaled time.
        fade.Play();
        rig.Host.StepFrames(4);
        Assert.Equal(0f, group.Alpha);
    }

    /// <summary>
    /// Gives the fade something other than a CanvasGroup to act on, through IAlphaTarget.
    /// </summary>
    private sealed class TextStub : Component, IAlphaTarget
    {
        public float Alpha { get; set; } = 1f;
    }

    [Fact]
    public void A_rise_and_fade_template_plays_by_itself_in_each_copy()
    {
        var rig = new TweenRig(0.1f);
        // Built outside the scene, so stepping the host plays its copies but not the template. The
        // last two asserts check that it kept its alpha and position.
        var template = new SceneObject("FloatingValue");
        template.AddComponent(new MoveAnimation { Offset = new Vector3(0, 1, 0), Duration = 0.8f, Ease = Ease.OutQuad, AutoPlay = true });
        template.AddComponent(new FadeAnimation { TargetAlpha = 0f, Duration = 0.8f, Ease = Ease.InQuad, AutoPlay = true });
        template.AddComponent(new TextStub());
        var inner = new SceneObject("Shadow");
        inner.AddComponent(new ScaleAnimation());
        inner.Transform.SetParent(template.Transform, keepWorld: false);

        Assert.IsType<FadeAnimation>(TweenAnimation.FirstOfKind(template, TweenAnimationKind.Fade));
        // The only scale animation sits on the child, so null shows that FirstOfKind looks at the
        // object itself and not below it.
        Assert.Null(TweenAnimation.FirstOfKind(template, TweenAnimationKind.Scale));

        var a = rig.Scene.Instantiate(template, new Vector3(2, 3, 0));
        rig.Host.StepFrames(4);
        var b = rig.Scene.Instantiate(template, new Vector3(-1, 0, 0));
        rig.Host.StepFrames(4);

        // The move is an offset from where the copy was placed: eight frames of 0.1 s finish the
        // 0.8 s rise from y = 3 to 4.
        Assert.Equal(new Vector3(2, 4, 0), a.Transform.Position);
        Assert.Equal(0f, a.GetComponent<TextStub>()!.Alpha);
        Assert.Equal(0.5f, b.GetComponent<FadeAnimation>()!.Position, 4);
        Assert.Equal(-1f, b.Transform.Position.X);
        // The second copy has had four of its eight frames, and OutQuad at 0.5 is 0.75.
        Assert.InRange(b.Transform.Position.Y, 0.7f, 0.8f);
        Assert.Equal(1f, template.GetComponent<TextStub>()!.Alpha);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
    }

    [Fact]
    public void A_pop_up_springs_from_0_85_past_1_and_settles_at_1_in_0_25_s_even_while_paused()
    {
        var rig = new TweenRig(0.05f);
        var panel = rig.Scene.CreateObject("Panel");
        var group = panel.AddComponent<CanvasGroup>();
        Time.Pause("ad");
        PopUpMotion.PopIn(panel.Transform);
        PopUpMotion.FadeIn(group);
        Assert.Equal(new Vector3(0.85f), panel.Transform.LocalScale);
        Assert.Equal(0f, group.Alpha);
        var scales = Enumerable.Range(0, 5).Select(_ => { rig.Host.Step(); return panel.Transform.LocalScale.X; }).ToArray();
        // The scale rises by 0.15, so an overshoot of about a tenth of that peaks near 1.015.
        Assert.InRange(scales.Max(), 1.01f, 1.016f);
        Assert.Equal(new Vector3(1f), panel.Transform.LocalScale);
        Assert.Equal(1f, group.Alpha);

        PopUpMotion.FadeOut(group);
        rig.Host.StepFrames(4);
        Assert.Equal(0f, group.Alpha);
    }

    private sealed class FloatNear : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => MathF.Abs(x - y) < 1e-5f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can guarantee.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
