namespace Ovarek.Engine;

/// <summary>One asking for a permission: poll <see cref="IsDone"/> and <see cref="Granted"/>, yield it from a
/// routine, or listen to <see cref="Answered"/>.</summary>
public sealed class PermissionRequest : IYieldWait
{
    public PermissionRequest(string name) => Name = name;

    public string Name { get; }
    public bool IsDone { get; private set; }
    public bool Granted { get; private set; }

    bool IYieldWait.KeepWaiting => !IsDone;

    /// <summary>Raised once with the request when the answer arrives; a listener added afterwards is called at once.</summary>
    public event Action<PermissionRequest>? Answered
    {
        add
        {
            if (value is null) return;
            if (IsDone) value(this);
            else answered += value;
        }
        remove => answered -= value;
    }

    Action<PermissionRequest>? answered;

    public void Answer(bool granted)
    {
        if (IsDone) return;
        IsDone = true;
        Granted = granted;
        var listeners = answered;
        answered = null;
        listeners?.Invoke(this);
    }
}
