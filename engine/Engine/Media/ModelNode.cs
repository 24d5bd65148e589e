using System.Numerics;

namespace Ovarek.Engine;

/// <summary>A node of a model: a name, a pose relative to its parent, its meshes and its children. A bundle's
/// root nodes are its assets; the renderer or the instancing code turns a node tree into scene objects.</summary>
public sealed class ModelNode
{
    public string Name { get; init; } = "";
    public Vector3 LocalPosition { get; init; }
    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;
    public Vector3 LocalScale { get; init; } = Vector3.One;
    public IReadOnlyList<ModelMesh> Meshes { get; init; } = [];
    public IReadOnlyList<ModelNode> Children { get; init; } = [];

    /// <summary>This node and every node below it, parents before children.</summary>
    public IEnumerable<ModelNode> SelfAndDescendants()
    {
        var stack = new Stack<ModelNode>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var node = stack.Pop();
            yield return node;
            for (int i = node.Children.Count - 1; i >= 0; i--) stack.Push(node.Children[i]);
        }
    }

    public ModelNode? FindChild(string name) => Children.FirstOrDefault(c => c.Name == name);
}
