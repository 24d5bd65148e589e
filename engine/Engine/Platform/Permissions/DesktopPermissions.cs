namespace Ovarek.Engine;

/// <summary>The desktop has no permission dialog: every permission is granted, the answer on the next frame as
/// on a device.</summary>
public sealed class DesktopPermissions : IPermissions
{
    readonly HashSet<string> granted = new(StringComparer.Ordinal);

    public bool HasPermission(string name) => granted.Contains(name);

    public PermissionRequest RequestPermission(string name)
    {
        var request = new PermissionRequest(name);
        void Grant()
        {
            granted.Add(name);
            request.Answer(true);
        }
        if (FrameLoop.HasCurrent) FrameLoop.Current.Post(Grant);
        else Grant();
        return request;
    }
}
