namespace Ovarek.Engine;

/// <summary>Permissions for tests: the test says which are held and which a request would grant; requests wait
/// for <see cref="AnswerPending"/> unless <see cref="AnswerAtOnce"/> is set.</summary>
public sealed class ScriptedPermissions : IPermissions
{
    readonly HashSet<string> held = new(StringComparer.Ordinal);
    readonly HashSet<string> denied = new(StringComparer.Ordinal);
    readonly List<PermissionRequest> pending = [];
    readonly List<string> requested = [];

    public ScriptedPermissions(params string[] held)
    {
        foreach (var name in held) this.held.Add(name);
    }

    public bool AnswerAtOnce { get; set; }
    /// <summary>Every name asked for, in order.</summary>
    public IReadOnlyList<string> Requested => requested;
    public IReadOnlyList<PermissionRequest> Pending => pending;

    /// <summary>Makes later answers for the name a refusal.</summary>
    public void Deny(string name) => denied.Add(name);

    public bool HasPermission(string name) => held.Contains(name);

    public PermissionRequest RequestPermission(string name)
    {
        requested.Add(name);
        var request = new PermissionRequest(name);
        pending.Add(request);
        if (AnswerAtOnce) AnswerPending();
        return request;
    }

    public void AnswerPending()
    {
        var answering = pending.ToArray();
        pending.Clear();
        foreach (var request in answering)
        {
            bool grant = !denied.Contains(request.Name);
            if (grant) held.Add(request.Name);
            request.Answer(grant);
        }
    }
}
