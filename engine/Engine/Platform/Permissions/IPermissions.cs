namespace Ovarek.Engine;

/// <summary>Runtime permissions. A request never blocks: the answer arrives later on the returned request.</summary>
public interface IPermissions
{
    bool HasPermission(string name);
    PermissionRequest RequestPermission(string name);
}
