namespace Ovarek.Engine;

/// <summary>Names of the runtime permissions the system asks for.</summary>
public static class Permissions
{
    public const string FineLocation = "android.permission.ACCESS_FINE_LOCATION";
}
