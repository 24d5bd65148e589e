namespace Ovarek.Engine.Ui;

/// <summary>Orders objects as a walk of the loaded scenes would meet them: scene by scene in load order (objects
/// kept across loads last), then root by root and child by child.</summary>
static class HierarchyOrder
{
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (ReferenceEquals(a, b)) return 0;
        var pa = Path(a);
        var pb = Path(b);
        for (int i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            int c = pa[i].CompareTo(pb[i]);
            if (c != 0) return c;
        }
        return pa.Count.CompareTo(pb.Count);
    }

    static List<int> Path(SceneObject o)
    {
        var path = new List<int>();
        var t = o.Transform;
        while (t.Parent is not null)
        {
            path.Add(t.GetSiblingIndex());
            t = t.Parent;
        }
        var root = t.SceneObject;
        var scene = root.Scene;
        int sceneIndex = int.MaxValue;
        int rootIndex = 0;
        if (scene is not null)
        {
            var loaded = FrameLoop.Current.Scenes.Loaded;
            for (int i = 0; i < loaded.Count; i++)
                if (ReferenceEquals(loaded[i], scene)) sceneIndex = i;
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++)
                if (ReferenceEquals(roots[i], root)) rootIndex = i;
        }
        path.Add(rootIndex);
        path.Add(sceneIndex);
        path.Reverse();
        return path;
    }
}
