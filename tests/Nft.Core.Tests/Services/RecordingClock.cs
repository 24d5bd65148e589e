using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;

namespace Ovarek.Nft.Core.Tests.Services;

/// <summary>A fake clock that the test moves on by hand and that keeps the length of every wait it was asked for,
/// so a test knows when the code has started waiting.</summary>
public sealed class RecordingClock : TimeProvider
{
    readonly FakeTimeProvider fake = new();

    public ConcurrentQueue<TimeSpan> Waits { get; } = new();

    public int WaitsOf(TimeSpan length) => Waits.Count(w => w == length);

    public void Advance(TimeSpan by) => fake.Advance(by);

    public override DateTimeOffset GetUtcNow() => fake.GetUtcNow();
    public override long GetTimestamp() => fake.GetTimestamp();
    public override long TimestampFrequency => fake.TimestampFrequency;
    public override TimeZoneInfo LocalTimeZone => fake.LocalTimeZone;

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        Waits.Enqueue(dueTime);
        return fake.CreateTimer(callback, state, dueTime, period);
    }
}
