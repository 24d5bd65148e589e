/*
 * Checks the time-outs of four client requests without waiting for them, by running WebRequest on
 * a fake clock. A request is started on the loop and awaited until it has really connected; then
 * the clock is moved to just before the bound and then onto it. WebRequest.Clock is static, so
 * Dispose must put the system clock back.
 */
using System.Collections;
using Microsoft.Extensions.Time.Testing;
using Ovarek.Engine;
using Ovarek.Engine.Tests;
using Ovarek.Nft.Core.Tests.Support;

namespace Ovarek.Ar.Tests.Localization;

/// <summary>Each request of the localization client against a server that accepts and never answers: it ends
/// with its time-out at its bound, 50 s for the localization itself and the default 30 s for the others.</summary>
public sealed class LocalizationSilentServerTests : LocalizationLoopTest
{
    readonly FakeTimeProvider clock = new();
    readonly SilentServer silent = new();

    public LocalizationSilentServerTests() => WebRequest.Clock = clock;

    public override void Dispose()
    {
        WebRequest.Clock = TimeProvider.System;
        silent.Dispose();
        base.Dispose();
    }

    public static TheoryData<string, int> Requests => new()
    {
        { "geopose", 50 },
        { "form", 50 },
        { "prepare", 30 },
        { "time", 30 },
    };

    [Theory, MemberData(nameof(Requests))]
    public void A_silent_server_ends_each_request_in_a_time_out_at_its_bound(string kind, int bound)
    {
        // The client's first frame runs against a dead port, so the connections counted later
        // belong to the request under test.
        var client = AddClient(DeadPort.Url);
        Loop.Step(0.02);
        client.URLs = new ServerUrlsNs.ServerURLs([silent.Url]);
        bool done = false;
        IEnumerator routine = kind switch
        {
            "geopose" => client.UploadJPGwithGPSOSCP(Jpeg, silent.Url, 55.75f, 37.61f, 5, (_, _) => done = true),
            "form" => client.UploadJPGwithGPS(Jpeg, silent.Url, 55.75f, 37.61f, 5, (_, _) => done = true),
            "prepare" => client.prepareC(37.61f, 55.75f, (_, _) => done = true),
            _ => Then(client.GetTimerC(), () => done = true),
        };
        client.StartRoutine(routine);
        Loop.Step(0.02);
        // The clock may move only once the request is out, otherwise the advance could pass before
        // its time-out starts to count.
        Assert.True(Loop.StepUntil(() => silent.Connections > 0, 20, 0.02, realTime: true), "The request never reached the server.");

        // With a bound of 50 s the clock first stands at 49.999 s, where the request must still be
        // open, and the last millisecond ends it.
        clock.Advance(TimeSpan.FromSeconds(bound) - TimeSpan.FromMilliseconds(1));
        Loop.StepFrames(5, 0.02);
        Assert.False(done);
        clock.Advance(TimeSpan.FromMilliseconds(1));

        Assert.True(Loop.StepUntil(() => done, 10, 0.02, realTime: true), "The request did not end at its time-out.");
        Assert.True(Logs.Contains(LogLevel.Warning, WebRequest.TimeoutError), string.Join("\n", Logs.Messages));
    }

    /// <summary>
    /// GetTimerC takes no callback, so this wrapper runs the routine to its end and then reports
    /// it.
    /// </summary>
    static IEnumerator Then(IEnumerator routine, Action after)
    {
        yield return routine;
        after();
    }
}
