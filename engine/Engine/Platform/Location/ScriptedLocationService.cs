/*
 * Plays a preset location outcome against a clock. Start only records that it ran and when; Status
 * is worked out afresh on each read from the start flag, the user's consent, the outcome and the
 * elapsed time, and LastData follows Status. No timer or callback is involved, so changing a
 * property after Start shows on the next read.
 */
namespace Ovarek.Engine;

/// <summary>A location service for tests: after Start it stays initializing, fails, or delivers its fix once
/// the given seconds of loop time have passed; or the user has disabled location.</summary>
public sealed class ScriptedLocationService : ILocationService
{
    public enum Outcome { Delivers, StaysInitializing, Fails }

    readonly Func<double> clock;
    double startedAt;

    public ScriptedLocationService(Outcome outcome, LocationData fix = default, double afterSeconds = 0, Func<double>? clock = null)
    {
        Behaviour = outcome;
        Fix = fix;
        AfterSeconds = afterSeconds;
        this.clock = clock ?? (() => Time.TimeSinceStartPrecise);
    }

    public static ScriptedLocationService Delivering(LocationData fix, double afterSeconds = 0, Func<double>? clock = null) =>
        new(Outcome.Delivers, fix, afterSeconds, clock);

    public static ScriptedLocationService StayingInitializing(Func<double>? clock = null) => new(Outcome.StaysInitializing, clock: clock);

    public static ScriptedLocationService Failing(double afterSeconds = 0, Func<double>? clock = null) =>
        new(Outcome.Fails, afterSeconds: afterSeconds, clock: clock);

    /// <summary>
    /// Status tests consent before outcome and delay, so once started this reports Failed at once.
    /// </summary>
    public static ScriptedLocationService Disabled() => new(Outcome.Fails) { IsEnabledByUser = false };

    public Outcome Behaviour { get; set; }
    public LocationData Fix { get; set; }
    public double AfterSeconds { get; set; }
    public bool IsEnabledByUser { get; set; } = true;
    public int StartCount { get; private set; }
    bool started;

    public LocationServiceStatus Status
    {
        get
        {
            if (!started) return LocationServiceStatus.Stopped;
            if (!IsEnabledByUser) return LocationServiceStatus.Failed;
            // With AfterSeconds 2 and a start at 10, a clock of 11.9 still gives Initializing and
            // 12 gives the outcome; a delay of 0 skips Initializing.
            if (Behaviour == Outcome.StaysInitializing || clock() - startedAt < AfterSeconds) return LocationServiceStatus.Initializing;
            return Behaviour == Outcome.Fails ? LocationServiceStatus.Failed : LocationServiceStatus.Running;
        }
    }

    public LocationData LastData => Status == LocationServiceStatus.Running ? Fix : default;

    public void Start()
    {
        StartCount++;
        // A repeated Start is counted but does not restart the delay; only a Start after Stop
        // does.
        if (started) return;
        started = true;
        startedAt = clock();
    }

    public void Stop() => started = false;
}
