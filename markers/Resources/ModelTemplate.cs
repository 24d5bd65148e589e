namespace Ovarek.Markers;

/// <summary>Turns a model asset into an inactive object tree that outlives scene loads, to be copied under
/// each content.</summary>
public static class ModelTemplate
{
    public static SceneObject Create(ModelNode asset)
    {
        var root = Build(asset, null);
        root.SetActive(false);
        SceneObject.DontDestroyOnLoad(root);
        return root;
    }

    static SceneObject Build(ModelNode node, Transform? parent)
    {
        var o = new SceneObject(node.Name, parent);
        o.Transform.LocalPosition = node.LocalPosition;
        o.Transform.LocalRotation = node.LocalRotation;
        o.Transform.LocalScale = node.LocalScale;
        foreach (var child in node.Children) Build(child, o.Transform);
        return o;
    }
}
