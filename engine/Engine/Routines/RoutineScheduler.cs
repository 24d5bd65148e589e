/*
 * Parks routines by what they yielded and resumes them from three lists: one checked each frame,
 * one for the end of the frame and one for after a fixed step. Routine.Advance runs a routine to
 * its next wait and calls Park, which files it again; a routine that ends is simply not parked.
 * Stopped routines stay in their list until its next pass drops them, so Count can include them.
 */
namespace Ovarek.Engine;

/// <summary>Keeps the running routines of a frame loop and resumes each when its wait allows.</summary>
sealed class RoutineScheduler(FrameLoop loop)
{
    readonly List<Routine> waiting = [];
    readonly List<Routine> endOfFrame = [];
    readonly List<Routine> afterFixed = [];
    readonly List<Routine> swap = [];

    public int Count => waiting.Count + endOfFrame.Count + afterFixed.Count;

    public void Start(Routine r)
    {
        r.Advance(this);
    }

    internal void Park(Routine r, object? yielded)
    {
        r.waitingOn = yielded;
        switch (yielded)
        {
            case null:
                r.resumeFrame = loop.FrameCount + 1;
                waiting.Add(r);
                break;
            case WaitForSeconds s:
                r.resumeAt = loop.TimeSinceStart + s.Seconds;
                r.resumeFrame = loop.FrameCount + 1;
                waiting.Add(r);
                break;
            case WaitForEndOfFrame:
                endOfFrame.Add(r);
                break;
            case WaitForFixedStep:
                afterFixed.Add(r);
                break;
            default:
                // Tasks and IYieldWait values also land here, but Ready judges them by their own
                // state and uses the frame number only for unknown values.
                r.resumeFrame = loop.FrameCount + 1;
                waiting.Add(r);
                break;
        }
    }

    bool Ready(Routine r)
    {
        if (r.IsDone) return false;
        switch (r.waitingOn)
        {
            case null:
                return loop.FrameCount >= r.resumeFrame;
            case WaitForSeconds:
                // The small tolerance absorbs rounding in the summed times: a wait of 0.5 s parked
                // at 2.0 is ready at 2.5, even if the clock lands a hair below.
                return loop.TimeSinceStart >= r.resumeAt - 1e-9;
            case Task t:
                // A failed or cancelled task counts as completed too, so the routine resumes and
                // has to look at the outcome.
                return t.IsCompleted;
            case IYieldWait w:
                try { return !w.KeepWaiting; }
                catch (Exception e)
                {
                    Log.Error($"Error in the wait of a routine of {r.Owner.GetType().Name}: {e.Message}", e);
                    // Stopping marks the routine done, which keeps RunList from putting it back in
                    // the list.
                    r.Stop();
                    return false;
                }
            default:
                // Unknown values wait one frame, like a plain null.
                return loop.FrameCount >= r.resumeFrame;
        }
    }

    /// <summary>Resumes every routine whose wait has ended; routines parked during this pass wait for a later frame.</summary>
    public void RunFrame() => RunList(waiting, checkReady: true);

    public void RunEndOfFrame() => RunList(endOfFrame, checkReady: false);

    public void RunAfterFixedStep() => RunList(afterFixed, checkReady: false);

    void RunList(List<Routine> list, bool checkReady)
    {
        if (list.Count == 0) return;
        swap.Clear();
        swap.AddRange(list);
        // Emptied before anything resumes, because Advance may park routines in this very list;
        // they then wait for the next pass instead of running again in this one.
        list.Clear();
        for (int i = 0; i < swap.Count; i++)
        {
            var r = swap[i];
            if (r.IsDone) continue;
            if (checkReady && !Ready(r))
            {
                if (!r.IsDone) list.Add(r);
                continue;
            }
            r.Advance(this);
        }
        swap.Clear();
    }
}
