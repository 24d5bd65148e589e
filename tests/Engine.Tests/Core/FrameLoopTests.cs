/*
 * Drives a FrameLoop by hand and checks callback order, fixed-step timing, routines, async
 * continuations, posted actions and error logging. The LoopTest base supplies Loop and Logs; a
 * test builds scene objects, calls Loop.Step with a delta in seconds and then reads what the
 * components recorded. Recorder.Sink is static and read when a Recorder is created, so a test that
 * examines the journal assigns it before AddComponent. The small nested components provoke single
 * situations such as destruction, an exception or an await.
 */
using System.Collections;

namespace Ovarek.Engine.Tests.Core;

public class FrameLoopTests : LoopTest
{
    [Fact]
    public void Callbacks_come_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        var journal = Recorder.Sink = [];
        var obj = new SceneObject("a");
        obj.AddComponent<Recorder>();
        // Creation and enable happen at once; start waits for the frame.
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);

        // 0.02 s is one fixed step at fifty per second, so this frame is long enough for a
        // FixedUpdate, which comes before Update.
        Loop.Step(0.02);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable", "r.Start", "r.FixedUpdate", "r.Update", "r.LateUpdate" }, journal);

        journal.Clear();
        // Recorder notes Update and LateUpdate only on its first call, so in this second frame the
        // journal gains just the probe's lines and the teardown callbacks.
        var probe = obj.AddComponent<DestroyProbe>();
        probe.Journal = journal;
        Loop.Step(0.016);
        Assert.Contains("destroy requested", journal);
        // The entry right after the probe's late-update line must be OnDisable, which shows that
        // teardown starts only after LateUpdate.
        Assert.Equal("r.OnDisable", journal[journal.IndexOf("still alive in late update") + 1]);
        Assert.Equal("r.OnDestroy", journal[^1]);
        Assert.True(obj.IsDestroyed);
    }

    sealed class DestroyProbe : Component
    {
        public List<string> Journal { get; set; } = [];
        /// <summary>
        /// Keeps the request and its journal line to a single one, should Update run again.
        /// </summary>
        bool asked;

        public override void Update()
        {
            if (asked) return;
            asked = true;
            SceneObject.Destroy(SceneObject);
            Journal.Add("destroy requested");
        }

        public override void LateUpdate()
        {
            if (!SceneObject.IsDestroyed) Journal.Add("still alive in late update");
        }
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_activated()
    {
        var journal = Recorder.Sink = [];
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c", parent.Transform);
        child.AddComponent<Recorder>();
        Loop.Step(0.02);
        // The child is active itself; its parent being off is enough to hold back Awake as well as
        // the frame callbacks.
        Assert.Empty(journal);
        parent.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, journal);
        parent.SetActive(false);
        Assert.Equal("r.OnDisable", journal[^1]);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(60)]
    [InlineData(240)]
    public void Fixed_steps_run_fifty_times_per_second_whatever_the_frame_rate(int fps)
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        // At 240 fps most frames are too short for a fixed step, while at 10 fps a frame needs
        // about five. The time left over must carry from frame to frame for both to reach 3 s x 50
        // = 150.
        for (int i = 0; i < fps * 3; i++) Loop.Step(1.0 / fps);
        Assert.Equal(150, r.FixedSteps);
        Assert.Equal(fps * 3, r.Updates);
    }

    [Fact]
    public void A_long_frame_catches_up_only_to_a_bound()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        Loop.Step(5.0);
        // Without a bound, 5 s would take 5 / 0.02 = 250 steps. The limit is the longest accepted
        // frame divided by the step, and the extra one leaves room for a remainder or rounding.
        Assert.InRange(r.FixedSteps, 1, (int)(FrameLoop.MaximumDeltaTime / FrameLoop.FixedDeltaTime) + 1);
    }

    [Fact]
    public void Time_reports_frame_and_fixed_deltas_and_counts()
    {
        var seen = new List<(float delta, bool fixedStep)>();
        var obj = new SceneObject("a");
        // Setting Seen after AddComponent is early enough, because FixedUpdate and Update run only
        // within Step.
        obj.AddComponent<TimeProbe>().Seen = seen;
        Loop.Step(0.05);
        // Time.DeltaTime depends on the callback that reads it: the 0.02 step inside FixedUpdate,
        // the 0.05 frame delta inside Update.
        Assert.Contains((0.02f, true), seen);
        Assert.Contains((0.05f, false), seen);
        Assert.Equal(1, Time.FrameCount);
        Assert.Equal(0.05f, Time.TimeSinceStart, 5);
    }

    sealed class TimeProbe : Component
    {
        public List<(float, bool)> Seen { get; set; } = [];
        public override void FixedUpdate() => Seen.Add((Time.DeltaTime, true));
        public override void Update() => Seen.Add((Time.DeltaTime, false));
    }

    [Fact]
    public void Routines_wait_for_seconds_frames_and_conditions()
    {
        var host = new SceneObject("a").AddComponent<Recorder>();
        var marks = new List<string>();
        bool flag = false;
        IEnumerator Body()
        {
            marks.Add("begin");
            yield return null;
            marks.Add($"frame {Time.FrameCount}");
            yield return new WaitForSeconds(1f);
            marks.Add($"second at {Time.TimeSinceStart:0.00}");
            yield return new WaitUntil(() => flag);
            marks.Add("flag");
        }
        host.StartRoutine(Body());
        // StartRoutine runs the body at once up to its first yield, before any Step.
        Assert.Equal(new[] { "begin" }, marks);
        Loop.Step(0.1);
        Assert.Equal("frame 1", marks[^1]);
        // The wait began at 0.1 s, so one second is due at 1.1 s, and nine frames of 0.1 s stop
        // one short of it.
        for (int i = 0; i < 9; i++) Loop.Step(0.1);
        Assert.Equal(2, marks.Count); // 0.9 s after the wait began
        Loop.Step(0.1);
        Assert.StartsWith("second at 1.1", marks[^1]);
        // The condition is still false, so this frame must add no mark.
        Loop.Step(0.1);
        Assert.Equal(3, marks.Count);
        // The lambda captures the variable itself, so the waiting routine sees this change at its
        // next check.
        flag = true;
        Loop.Step(0.1);
        Assert.Equal("flag", marks[^1]);
        // A finished routine must also leave the loop's count, not just stop running.
        Assert.Equal(0, Loop.RoutineCount);
    }

    [Fact]
    public void Routines_wait_for_nested_routines_tasks_and_the_end_of_the_frame()
    {
        var host = new SceneObject("a").AddComponent<Recorder>();
        var marks = new List<string>();
        var tcs = new TaskCompletionSource();
        IEnumerator Inner() { yield return null; marks.Add("inner"); }
        // Covers two ways of nesting: a yielded enumerator, and a routine started separately on
        // the host and then waited for.
        IEnumerator Outer()
        {
            yield return Inner();
            marks.Add("after inner");
            yield return host.StartRoutine(Inner());
            marks.Add("after routine");
            yield return tcs.Task;
            marks.Add("after task");
            yield return new WaitForEndOfFrame();
            marks.Add("end of frame");
        }
        host.StartRoutine(Outer());
        Loop.Step(0.016);
        // The end of Inner and the next line of Outer fall in the same frame, so finishing a
        // yielded enumerator costs no extra frame.
        Assert.Equal(new[] { "inner", "after inner" }, marks);
        // Two frames are allowed, which leaves open whether Outer resumes in the frame in which
        // the started routine ends or in the one after.
        Loop.Step(0.016);
        Loop.Step(0.016);
        Assert.Contains("after routine", marks);
        // The task completes between frames, so the next Step finds it done and also reaches its
        // own end of frame: both last marks come from that one Step.
        tcs.SetResult();
        Loop.Step(0.016);
        Assert.Equal(new[] { "inner", "after inner", "inner", "after routine", "after task", "end of frame" }, marks);
    }

    [Fact]
    public void An_error_in_a_routine_is_logged_and_the_loop_goes_on()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        // The yield moves the throw into a Step; without it the exception would arise during the
        // StartRoutine call.
        IEnumerator Faulty() { yield return null; throw new InvalidOperationException("boom"); }
        r.StartRoutine(Faulty());
        Loop.Step(0.016);
        Loop.Step(0.016);
        Assert.Contains(Logs.At(LogLevel.Error), e => e.Message.Contains("boom"));
        Assert.Equal(2, r.Updates);
    }

    [Fact]
    public void Routines_end_with_their_component_and_when_the_object_is_deactivated()
    {
        var obj = new SceneObject("a");
        var r = obj.AddComponent<Recorder>();
        int ticks = 0;
        // Has no end of its own, so IsDone can become true only by the routine being stopped.
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        var routine = r.StartRoutine(Forever());
        Loop.Step(0.016);
        obj.SetActive(false);
        Assert.True(routine.IsDone);
        obj.SetActive(true);
        var second = r.StartRoutine(Forever());
        r.StopRoutine(second);
        Assert.True(second.IsDone);
        var third = r.StartRoutine(Forever());
        SceneObject.Destroy(obj);
        Loop.Step(0.016);
        // Destroy takes effect at the end of the frame, so the routine may still tick in the Step
        // before this; the count is therefore taken after it.
        int after = ticks;
        Loop.Step(0.016);
        Assert.True(third.IsDone);
        Assert.Equal(after, ticks);
    }

    [Fact]
    public async Task Await_in_a_component_resumes_on_the_loop_thread_in_a_later_frame()
    {
        var probe = new SceneObject("a").AddComponent<AsyncProbe>();
        Loop.Step(0.016); // Start kicks off the async work, which waits for the gate
        probe.Gate.Set();
        await Task.Run(() => probe.Worker.Wait(TimeSpan.FromSeconds(5)));
        // The continuation needs frames to run in, so the loop is stepped until the field is set,
        // for at most five seconds.
        Assert.True(Loop.StepUntil(() => probe.ResumedThread != 0, maxSeconds: 5, realTime: true));
        // StepUntil ran on this thread, so equal ids show that the continuation ran inside a frame
        // and not on a pool thread.
        Assert.Equal(Environment.CurrentManagedThreadId, probe.ResumedThread);
        Assert.NotEqual(probe.ResumedThread, probe.WorkerThread);
    }

    sealed class AsyncProbe : Component
    {
        /// <summary>
        /// Stays 0 until the code after the await has run, which is what the test polls for.
        /// </summary>
        public int ResumedThread;
        public int WorkerThread;
        public readonly ManualResetEventSlim Worker = new();
        public readonly ManualResetEventSlim Gate = new();

        public override async void Start()
        {
            // WorkerThread is written before Worker is set, so a thread woken by the event reads
            // the finished value. The time limit keeps a failed test from blocking a pool thread
            // for good.
            await Task.Run(() => { Gate.Wait(TimeSpan.FromSeconds(5)); WorkerThread = Environment.CurrentManagedThreadId; Worker.Set(); });
            ResumedThread = Environment.CurrentManagedThreadId;
        }
    }

    [Fact]
    public void An_error_in_an_async_handler_is_logged_and_the_loop_goes_on()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<FaultyAsync>();
        var r = obj.AddComponent<Recorder>();
        // An async void method has no task to carry its exception; it is posted to the
        // synchronization context instead, so frames are stepped until the log shows it.
        Assert.True(Loop.StepUntil(() => Logs.Contains(LogLevel.Error, "async boom"), maxSeconds: 5, realTime: true));
        Loop.Step(0.016);
        Assert.True(r.Updates > 1);
    }

    sealed class FaultyAsync : Component
    {
        public override async void Start()
        {
            // Moves the throw out of the synchronous part of Start and into a continuation.
            await Task.Yield();
            throw new InvalidOperationException("async boom");
        }
    }

    [Fact]
    public void An_exception_in_update_is_logged_and_other_components_still_update()
    {
        var obj = new SceneObject("a");
        obj.AddComponent<Throws>();
        var r = obj.AddComponent<Recorder>();
        Loop.Step(0.016);
        Loop.Step(0.016);
        Assert.Equal(2, r.Updates);
        // One entry per frame, so the component goes on being called after it has failed. The text
        // looked for is the type and callback name, which the exception's own message does not
        // contain.
        Assert.Equal(2, Logs.At(LogLevel.Error).Count(e => e.Message.Contains("Throws.Update")));
    }

    sealed class Throws : Component
    {
        public override void Update() => throw new InvalidOperationException("update failed");
    }

    [Fact]
    public void Posted_actions_from_other_threads_run_in_the_next_frame()
    {
        int ran = 0;
        var t = new Thread(() => Loop.Post(() => ran = Environment.CurrentManagedThreadId));
        t.Start();
        t.Join();
        // Join ensures that Post has returned, yet nothing has run, so Post only queues. The
        // stored thread id later proves both that the action ran and on which thread.
        Assert.Equal(0, ran);
        Loop.Step(0.016);
        Assert.Equal(Environment.CurrentManagedThreadId, ran);
    }

    [Fact]
    public void Components_switched_off_in_any_order_stop_updating_and_the_others_go_on()
    {
        Recorder.Sink = [];
        var objects = Enumerable.Range(0, 6).Select(i => new SceneObject("o" + i)).ToArray();
        var recorders = objects.Select(o => o.AddComponent<Recorder>()).ToArray();
        // A copy of a live component starts with its template's places in the loop's lists.
        var copy = SceneObject.Instantiate(objects[2]).GetComponent<Recorder>()!;
        Loop.Step(0.02);

        // Counts are listed from o0 to o5, with the copy last.
        int[] Updates() => [.. recorders.Select(r => r.Updates), copy.Updates];
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1, 1 }, Updates());

        // Holes in the middle, then a compaction, then removals of what moved.
        recorders[1].Enabled = false;
        recorders[4].Enabled = false;
        Loop.Step(0.02);
        recorders[5].Enabled = false;
        copy.Enabled = false;
        recorders[1].Enabled = true;
        Loop.Step(0.02);
        // Of three frames, o0, o2 and o3 ran in all, o1 missed the second, o4 ran only in the
        // first, and o5 and the copy missed the third.
        Assert.Equal(new[] { 3, 2, 3, 3, 1, 2, 2 }, Updates());
        // Each Step here is 0.02 s, one fixed step, so FixedUpdate must show the same counts as
        // Update.
        int[] fixedSteps = [.. recorders.Select(r => r.FixedSteps), copy.FixedSteps];
        Assert.Equal(new[] { 3, 2, 3, 3, 1, 2, 2 }, fixedSteps);

        objects[0].SetActive(false);
        recorders[3].Enabled = false;
        Loop.Step(0.02);
        // Only o1 and o2 are still on, so only they gain one. Deactivating the object must stop
        // its component just as Enabled does.
        Assert.Equal(new[] { 3, 3, 4, 3, 1, 2, 2 }, Updates());

        // Switched back on, each is called once a frame: a removal that missed would leave it listed twice.
        foreach (var r in recorders) r.Enabled = true;
        copy.Enabled = true;
        objects[0].SetActive(true);
        Loop.Step(0.02);
        Assert.Equal(new[] { 4, 4, 5, 4, 2, 3, 3 }, Updates());
    }
}
