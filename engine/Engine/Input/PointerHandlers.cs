namespace Ovarek.Engine;

/// <summary>Finding and calling pointer handlers, shared by the scene's and the UI's pointer dispatch.</summary>
static class PointerHandlers
{
    /// <summary>The nearest object, from <paramref name="start"/> up its parents, with an enabled handler of the type.</summary>
    public static SceneObject? OwnerUpwards<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.SceneObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.SceneObject;
        }

        return null;
    }

    /// <summary>Calls every enabled handler of the type on the object; a throwing handler is logged, the rest still run.</summary>
    public static void Each<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var c in target.Components.ToArray())
        {
            if (c is T h && c.IsActiveAndEnabled)
            {
                try { call(h); }
                catch (Exception e) { Log.Error($"Error in a pointer handler of {c.GetType().Name}: {e.Message}", e); }
            }
        }
    }
}
