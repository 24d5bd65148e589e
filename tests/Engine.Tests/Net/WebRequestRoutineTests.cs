using System.Collections;

namespace Ovarek.Engine.Tests;

public sealed class WebRequestRoutineTests(LoopbackServer server) : IClassFixture<LoopbackServer>
{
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
            var operation = WebRequest.Get(server.Url("/status/500")).Send();
            yield return operation;
            seen = operation.Response;
            resumedOnLoop = loop.IsMainThread;
        }
        host.StartRoutine(Fetch());

        for (var frame = 0; frame < 3000 && seen is null; frame++)
        {
            loop.Step(0.016);
            Thread.Sleep(1);
        }

        Assert.NotNull(seen);
        Assert.True(resumedOnLoop);
        Assert.Equal(WebResult.ProtocolError, seen.Result);
        Assert.Equal("body of 500", seen.Text);
    }
}
