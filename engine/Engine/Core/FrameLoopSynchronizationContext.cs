namespace Ovarek.Engine;

/// <summary>Sends continuations back to the frame loop, so <c>await</c> in a component resumes on the main thread.</summary>
public sealed class FrameLoopSynchronizationContext : SynchronizationContext
{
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
        done.Wait();
        if (error is not null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;
}
