namespace Ovarek.Engine.Ui;

/// <summary>Making UI objects: every one carries a layout rectangle and sits on the "UI" layer.</summary>
public static class UiObject
{
    public const int Layer = 5;

    /// <summary>A new object on the UI layer with a layout rectangle, under <paramref name="parent"/>.</summary>
    public static RectTransform Create(string name, Transform? parent = null)
    {
        var o = new SceneObject(name, parent) { Layer = Layer };
        return o.AddComponent<RectTransform>();
    }

    /// <summary>The object's layout rectangle, added when it has none.</summary>
    public static RectTransform RequireRect(SceneObject o) => o.GetComponent<RectTransform>() ?? o.AddComponent<RectTransform>();
}
