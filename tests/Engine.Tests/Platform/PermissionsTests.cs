/*
 * Covers permission requests, which return at once and are answered later. The desktop
 * implementation answers on the next frame of the loop, while the scripted one waits for
 * AnswerPending. The last test works on a bare request to pin down what late listeners hear.
 */
namespace Ovarek.Engine.Tests.PlatformStandIns;

public sealed class PermissionsTests
{
    readonly FrameLoop loop = new();

    [Fact]
    public void TheDesktopGrantsOnTheNextFrameWithoutBlocking()
    {
        var permissions = new DesktopPermissions();
        var answers = new List<bool>();

        var request = permissions.RequestPermission(Permissions.FineLocation);
        // The request is still pending when the listener is attached, so the answer arrives
        // through the loop step below.
        request.Answered += r => answers.Add(r.Granted);

        Assert.False(request.IsDone);
        Assert.False(permissions.HasPermission(Permissions.FineLocation));
        loop.Step(0.016);

        Assert.True(request.IsDone);
        Assert.Equal([true], answers);
        Assert.True(permissions.HasPermission(Permissions.FineLocation));
    }

    [Fact]
    public void ScriptedPermissionsAnswerWhenToldAndCanDeny()
    {
        // Permissions named in the constructor are held from the start, without a request.
        var permissions = new ScriptedPermissions("android.permission.CAMERA");
        permissions.Deny(Permissions.FineLocation);

        var denied = permissions.RequestPermission(Permissions.FineLocation);
        // Nothing was scripted for this permission, and AnswerPending grants what has not been
        // denied.
        var granted = permissions.RequestPermission("android.permission.RECORD_AUDIO");
        Assert.False(denied.IsDone || granted.IsDone);
        permissions.AnswerPending();

        Assert.True(denied.IsDone && !denied.Granted);
        Assert.True(granted.IsDone && granted.Granted);
        Assert.False(permissions.HasPermission(Permissions.FineLocation));
        Assert.True(permissions.HasPermission("android.permission.RECORD_AUDIO"));
        Assert.True(permissions.HasPermission("android.permission.CAMERA"));
        // Requests are recorded in the order made, denied ones included; the camera permission was
        // never requested and so is absent.
        Assert.Equal([Permissions.FineLocation, "android.permission.RECORD_AUDIO"], permissions.Requested);
    }

    [Fact]
    public void AListenerAddedAfterTheAnswerHearsItAtOnceAndOnlyOnce()
    {
        var request = new PermissionRequest(Permissions.FineLocation);
        request.Answer(false);
        // The first answer stands: the listener below still hears a refusal.
        request.Answer(true);
        int heard = 0;

        // The listener runs inside this subscription, before the next statement.
        request.Answered += r => { heard++; Assert.False(r.Granted); };

        Assert.Equal(1, heard);
    }
}
