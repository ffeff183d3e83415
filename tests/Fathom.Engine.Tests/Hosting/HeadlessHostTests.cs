/*
 * Checks that the headless host runs scenes frame by frame in a repeatable way: waits follow a
 * virtual clock, StepUntil gives up after its frame limit, and a step holds until open requests
 * are done. DelayUser is the probe for the first case: it starts a wait from Start and records
 * when and on which thread it resumes. EngineClock and Time are static, so the tests share one
 * collection and put back the clock they replace.
 */
namespace Fathom.Engine.Tests.Hosting;

[Collection("Scene")]
public class HeadlessHostTests
{
    private sealed class DelayUser : Component
    {
        public int? DoneFrame;
        public bool ResumedOnMain;
        public int MainThread;
        protected override void Start() => _ = Run();
        private async Task Run()
        {
            MainThread = Environment.CurrentManagedThreadId;
            await EngineClock.Delay(TimeSpan.FromSeconds(1));
            ResumedOnMain = Environment.CurrentManagedThreadId == MainThread && SynchronizationContext.Current is MainThreadContext;
            // Set last, because StepUntil stops on this field and the test then reads
            // ResumedOnMain.
            DoneFrame = Time.FrameCount;
        }
    }

    [Fact]
    public void A_wall_clock_wait_takes_a_fixed_number_of_frames_on_the_virtual_clock_and_resumes_on_the_main_thread()
    {
        var clock = new VirtualTimeProvider(DateTimeOffset.UnixEpoch);
        EngineClock.TimeProvider = clock;
        try
        {
            var scene = new Scene();
            var user = new DelayUser();
            scene.CreateObject("u").AddComponent(user);
            scene.Activate();
            var host = new HeadlessHost(scene, 0.25f, clock);
            host.StepUntil(() => user.DoneFrame != null, maxFrames: 20);
            // Started in frame 1 at t=0.25; due at 1.25, reached by the advance before frame 5, resumed in its pump.
            Assert.Equal(5, user.DoneFrame);
            Assert.True(user.ResumedOnMain);
        }
        finally { EngineClock.TimeProvider = TimeProvider.System; }
    }

    [Fact]
    public void StepUntil_reports_the_condition_that_never_held()
    {
        var host = new HeadlessHost(new Scene());
        var e = Assert.Throws<TimeoutException>(() => host.StepUntil(() => false, maxFrames: 3, what: "the menu"));
        Assert.Contains("the menu", e.Message);
        // All three allowed frames ran before the timeout was raised.
        Assert.Equal(3, Time.FrameCount);
    }

    [Fact]
    public void A_frame_waits_for_requests_in_flight()
    {
        var scene = new Scene();
        scene.Activate();
        var host = new HeadlessHost(scene);
        var request = EngineClock.BeginRequest();
        var finished = false;
        _ = Task.Run(async () =>
        {
            await Task.Delay(50);
            // Set before the request is disposed: Step may return as soon as nothing is in flight,
            // and the test then reads this flag.
            finished = true;
            request.Dispose();
        });
        host.Step();
        Assert.True(finished);
        Assert.Equal(0, EngineClock.InFlight);
    }
}
