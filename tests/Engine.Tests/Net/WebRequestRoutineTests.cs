/*
 * Checks that a scene routine yielding a web request resumes on the frame loop's thread with the
 * answer ready. The request finishes on another thread while the test steps the loop, and the
 * routine passes its findings out through captured locals.
 */
using System.Collections;

namespace Ovarek.Engine.Tests;

public sealed class WebRequestRoutineTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
    /// <summary>
    /// Adds nothing of its own; it is there to own the routine, which is started through a
    /// component.
    /// </summary>
    sealed class Host : Component;

    [Fact]
    public void A_routine_resumes_on_the_loop_once_the_answer_is_in()
    {
        var loop = new FrameLoop();
        var host = new SceneObject("host").AddComponent<Host>();
        WebResponse? seen = null;
        var resumedOnLoop = false;
        IEnumerator Fetch()
        {
            // A 500 shows that an HTTP error still resumes the routine and keeps its status result
            // and body text.
            var operation = WebRequest.Get(server.Url("/status/500")).Send();
            yield return operation;
            seen = operation.Response;
            resumedOnLoop = loop.IsMainThread;
        }
        host.StartRoutine(Fetch());

        // The answer comes on another thread: the bound is on real time, not on a count of frames.
        Assert.True(loop.StepUntil(() => seen is not null, 30, 0.016, realTime: true), "no answer within 30 s");
        Assert.NotNull(seen);
        Assert.True(resumedOnLoop);
        Assert.Equal(WebResult.ProtocolError, seen.Result);
        Assert.Equal("body of 500", seen.Text);
    }
}
