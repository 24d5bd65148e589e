namespace Ovarek.Engine.Ui;

/// <summary>Lists built from a template row: one copy per item under a parent, old rows destroyed first.</summary>
public static class UiList
{
    /// <summary>Destroys every child of <paramref name="parent"/> except <paramref name="keep"/> (a template kept
    /// among the rows). Destruction happens at the end of the frame; layout and drawing skip the rows at once.</summary>
    public static void Clear(Transform parent, SceneObject? keep = null)
    {
        foreach (var child in parent.Children.ToArray())
            if (!ReferenceEquals(child.SceneObject, keep)) SceneObject.Destroy(child.SceneObject);
        UiLayout.Invalidate();
    }

    /// <summary>Replaces the rows under <paramref name="parent"/> by one active copy of <paramref name="template"/>
    /// per item, filled by <paramref name="fill"/> (row, item, index), in the items' order.</summary>
    public static List<SceneObject> Rebuild<T>(Transform parent, SceneObject template, IEnumerable<T> items, Action<SceneObject, T, int>? fill = null)
    {
        Clear(parent, keep: template);
        var rows = new List<SceneObject>();
        int i = 0;
        foreach (var item in items)
        {
            var row = SceneObject.Instantiate(template, parent);
            row.SetActive(true);
            fill?.Invoke(row, item, i);
            rows.Add(row);
            i++;
        }
        return rows;
    }
}
