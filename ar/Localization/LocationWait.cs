using System.Collections;
using Ovarek.Engine;

namespace Ovarek.Ar;

/// <summary>The wait for a location fix that every user of the location service makes.</summary>
public static class LocationWait
{
    /// <summary>Waits at most <paramref name="waits"/> times <paramref name="seconds"/> while the service is initializing.</summary>
    public static IEnumerator WhileInitializing(ILocationService location, int waits, float seconds)
    {
        while (location.Status == LocationServiceStatus.Initializing && waits > 0)
        {
            yield return new WaitForSeconds(seconds);
            waits--;
        }
    }
}
