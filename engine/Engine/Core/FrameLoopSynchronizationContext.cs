namespace Ovarek.Engine;

/// <summary>Sends continuations back to the frame loop, so <c>await</c> in a component resumes on the main thread.</summary>
public sealed class FrameLoopSynchronizationContext : SynchronizationContext
{
    static readonly TimeSpan SendTimeout = TimeSpan.FromSeconds(30);

    readonly FrameLoop loop;

    internal FrameLoopSynchronizationContext(FrameLoop loop) => this.loop = loop;

    public override void Post(SendOrPostCallback d, object? state) => loop.Post(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (loop.IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        loop.Post(_ =>
        {
            try { d(state); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        // A loop that has stopped stepping never runs it; the caller learns so rather than waiting for ever.
        if (!done.Wait(SendTimeout))
            throw new TimeoutException($"The frame loop did not run the call within {SendTimeout.TotalSeconds:0} s.");
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;
}
