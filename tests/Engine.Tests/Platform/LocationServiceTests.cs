/*
 * Covers two kinds of location service: scripted ones that stall, fail or deliver after a delay,
 * and the desktop one that derives its fix from a GPS text and the camera position. Scripted
 * delays pass only as the test steps the frame loop, so no test waits in real time. The desktop
 * tests check where the starting fix comes from, how it moves with the camera and what a malformed
 * text leads to.
 */
using System.Numerics;

namespace Ovarek.Engine.Tests.PlatformStandIns;

public sealed class LocationServiceTests : IDisposable
{
    readonly FrameLoop loop = new();
    static readonly LocationData Fix = new(59.83201, 30.332837, 12, 4, 1700000000);

    public void Dispose()
    {
        // The AR session and the settings overrides are static, so they would carry over into
        // later tests if they were not reset.
        ArPlatform.Reset();
        BuildSettings.Reset();
    }

    [Fact]
    public void AServiceThatStaysInitializingNeverDeliversAndStopReturnsItToStopped()
    {
        var service = ScriptedLocationService.StayingInitializing();
        Assert.Equal(LocationServiceStatus.Stopped, service.Status);

        service.Start();
        loop.StepSeconds(60, 0.5);

        Assert.Equal(LocationServiceStatus.Initializing, service.Status);
        // Without a delivered fix the data stays at its default value.
        Assert.Equal(default, service.LastData);
        service.Stop();
        Assert.Equal(LocationServiceStatus.Stopped, service.Status);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void AFailingServiceInitializesForItsDelayThenFails(double after)
    {
        var service = ScriptedLocationService.Failing(after);
        service.Start();
        if (after > 0)
        {
            // With a delay of 3 this runs 2.5 s and the service must still be initializing; the
            // 0.5 s below then completes the delay.
            loop.StepSeconds(after - 0.5, 0.25);
            Assert.Equal(LocationServiceStatus.Initializing, service.Status);
        }
        loop.StepSeconds(0.5, 0.25);

        Assert.Equal(LocationServiceStatus.Failed, service.Status);
        Assert.Equal(default, service.LastData);
    }

    [Fact]
    public void ADisabledServiceSaysSoAndFailsWhenStartedAnyway()
    {
        var service = ScriptedLocationService.Disabled();

        Assert.False(service.IsEnabledByUser);
        service.Start();
        // No loop step is needed here: Start fails at once.
        Assert.Equal(LocationServiceStatus.Failed, service.Status);
    }

    [Fact]
    public void ADeliveringServiceRunsWithItsFixOnceItsSecondsOfLoopTimeHavePassed()
    {
        var service = ScriptedLocationService.Delivering(Fix, afterSeconds: 2);
        loop.StepSeconds(5); // time before the start does not count
        service.Start();

        // The checks stand at 1.9 s and 2.1 s, on either side of the 2 s delay, so rounding in the
        // summed 0.1 s steps cannot tip the result.
        loop.StepSeconds(1.9, 0.1);
        Assert.Equal(LocationServiceStatus.Initializing, service.Status);
        loop.StepSeconds(0.2, 0.1);

        Assert.Equal(LocationServiceStatus.Running, service.Status);
        Assert.Equal(Fix, service.LastData);
    }

    [Fact]
    public void TheDesktopFixFollowsTheArCameraEastAndNorth()
    {
        var session = new ScriptedArSession();
        ArPlatform.Session = session;
        // No position function is passed, so the service follows the camera of the session set
        // above. The third field, 7, is the accuracy.
        var service = DesktopLocationService.FromOption("55.7512,37.6184,7");
        service.Start();
        var atOrigin = service.LastData;

        session.SetCameraPose(new Vector3(50, 1.5f, 0), Quaternion.Identity);
        // Each read reflects the current camera pose, with no loop step or restart in between.
        var east = service.LastData;
        session.SetCameraPose(new Vector3(0, 1.5f, 50), Quaternion.Identity);
        var north = service.LastData;

        Assert.Equal(LocationServiceStatus.Running, service.Status);
        Assert.Equal(55.7512, atOrigin.Latitude, 9);
        Assert.Equal(37.6184, atOrigin.Longitude, 9);
        Assert.Equal(7, atOrigin.HorizontalAccuracy);
        // +x is east and +z is north. At this latitude 50 m east is roughly 0.0008 degrees of
        // longitude, while the 1e-6 degrees of latitude allowed is about 0.1 m.
        Assert.True(east.Longitude > atOrigin.Longitude && Math.Abs(east.Latitude - atOrigin.Latitude) < 1e-6);
        Assert.True(north.Latitude > atOrigin.Latitude && Math.Abs(north.Longitude - atOrigin.Longitude) < 1e-9);
        // The camera's height of 1.5 comes through as altitude.
        Assert.Equal(1.5, north.Altitude, 3);
    }

    [Fact]
    public void WithoutAnOptionTheDesktopFixComesFromTheSettings()
    {
        BuildSettings.Override(DesktopLocationService.DefaultSettingKey, "48.8584,2.2945");
        // A null option makes the service fall back to the overridden setting. The function
        // supplies a fixed position, so this test needs no AR session.
        var service = DesktopLocationService.FromOption(null, () => Vector3.Zero);

        service.Start();

        Assert.Equal(48.8584, service.LastData.Latitude, 9);
        Assert.Equal(GpsFix.DefaultAccuracy, service.LastData.HorizontalAccuracy);
    }

    [Fact]
    public void AMalformedGpsOptionIsLoggedAndTheServiceFails()
    {
        using var log = Log.Capture();
        // Decimal commas with a semicolon do not parse, yet a service is still returned; the
        // failure shows in its status after Start and in the log.
        var service = DesktopLocationService.FromOption("55,7512;37,6184", () => Vector3.Zero);

        service.Start();

        Assert.Equal(LocationServiceStatus.Failed, service.Status);
        Assert.True(log.Contains(LogLevel.Error, "--gps"));
    }
}
