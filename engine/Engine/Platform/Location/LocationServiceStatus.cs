/*
 * Lists the states a location service reports; Stopped is the default.
 */
namespace Ovarek.Engine;

public enum LocationServiceStatus
{
    Stopped,
    Initializing,
    Running,
    Failed,
}
