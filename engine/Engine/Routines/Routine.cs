using System.Collections;

namespace Ovarek.Engine;

/// <summary>A running enumerator owned by a component. It ends when the enumerator does, when it is stopped,
/// when its owner is destroyed, or when the owner's object is deactivated.</summary>
public sealed class Routine : IYieldWait
{
    readonly Stack<IEnumerator> stack = new();
    internal object? waitingOn;
    internal double resumeAt;
    internal long resumeFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    Routine(Component owner)
    {
        Owner = owner;
        IsDone = true;
    }

    internal static Routine Finished(Component owner) => new(owner);

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    public bool KeepWaiting => !IsDone;

    /// <summary>Raised once when the routine ends for any reason.</summary>
    public event Action<Routine>? Ended;

    public void Stop() => Finish();

    void Finish()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        waitingOn = null;
        Owner.RoutineEnded(this);
        var e = Ended;
        Ended = null;
        e?.Invoke(this);
    }

    /// <summary>Advances until the next wait. Returns false when the routine has ended.</summary>
    internal bool Advance(RoutineScheduler scheduler)
    {
        while (!IsDone)
        {
            if (!Component.IsAlive(Owner) || !Owner.SceneObject.ActiveInHierarchy) { Finish(); return false; }
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Error in routine of {Owner.GetType().Name} on '{Owner.SceneObject.Name}': {e.Message}", e);
                Finish();
                return false;
            }
            if (IsDone) return false; // stopped from inside
            if (!moved)
            {
                stack.Pop();
                if (stack.Count == 0) { Finish(); return false; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested && yielded is not Routine)
            {
                stack.Push(nested);
                continue;
            }
            scheduler.Park(this, yielded);
            return true;
        }
        return false;
    }
}
