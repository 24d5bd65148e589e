namespace Ovarek.Markers;

/// <summary>Log lines of the marker scene carry the object they come from, so that two copies of a component
/// (one per scene load) can be told apart in the log.</summary>
public static class SceneObjectLogExtension
{
    public const string Format = "[{0}][IID={1}][{2}] {3}";

    public static string EnhancedMessage(this object source, string message)
    {
        var (name, id) = source switch
        {
            Component c => (NameOf(c), c.InstanceId),
            SceneObject o => (o.Name, o.InstanceId),
            _ => (source.ToString() ?? "", System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(source)),
        };
        return string.Format(System.Globalization.CultureInfo.InvariantCulture, Format, name, id, source.GetType().Name, message);
    }

    public static void LogInfo(this object source, string message) => Log.Info(source.EnhancedMessage(message));

    public static void LogWarning(this object source, string message) => Log.Warning(source.EnhancedMessage(message));

    public static void LogError(this object source, string message) => Log.Error(source.EnhancedMessage(message));

    /// <summary>Writes the error's full text (type, message and stack).</summary>
    public static void LogError(this object source, Exception error) => Log.Error(source.EnhancedMessage(error.ToString()));

    // A component that was never attached (or whose object is gone) still logs.
    static string NameOf(Component c)
    {
        try { return c.Name; }
        catch (InvalidOperationException) { return c.GetType().Name; }
    }
}
