using System.Runtime.CompilerServices;

namespace Ovarek.Engine;

/// <summary>Turns model nodes into scene objects: one object a node with its name and local pose, and a
/// <see cref="ModelRenderer"/> where the node has meshes.</summary>
public static class ModelObjects
{
    static readonly ConditionalWeakTable<FrameLoop, SceneObject> Holders = new();

    /// <summary>Builds the node's tree as live objects under <paramref name="parent"/>.</summary>
    public static SceneObject Build(ModelNode node, Transform? parent = null)
    {
        var obj = new SceneObject(node.Name, parent);
        obj.Transform.LocalPosition = node.LocalPosition;
        obj.Transform.LocalRotation = node.LocalRotation;
        obj.Transform.LocalScale = node.LocalScale;
        if (node.Meshes.Count > 0) obj.AddComponent<ModelRenderer>().Node = node;
        foreach (var child in node.Children) Build(child, obj.Transform);
        return obj;
    }

    /// <summary>Builds the node's tree as a template: kept under an inactive holder that survives scene loads,
    /// so it is never drawn; <see cref="SceneObject.Instantiate(SceneObject, Transform?, bool)"/> gives live copies
    /// named "(name)(Clone)".</summary>
    public static SceneObject CreateTemplate(ModelNode node) => Build(node, Holder().Transform);

    static SceneObject Holder()
    {
        var loop = FrameLoop.Current;
        if (Holders.TryGetValue(loop, out var holder) && SceneObject.IsAlive(holder)) return holder;
        holder = new SceneObject("Model templates");
        holder.SetActive(false);
        SceneObject.DontDestroyOnLoad(holder);
        Holders.AddOrUpdate(loop, holder);
        return holder;
    }
}
