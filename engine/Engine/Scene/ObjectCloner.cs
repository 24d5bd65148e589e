using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Ovarek.Engine;

/// <summary>Something a component holds that must be copied, not shared, when its object is instantiated
/// (event lists, per-instance state). References into the copied tree are remapped through the map.</summary>
public interface IDeepCloneable
{
    object DeepClone(CloneMap map);
}

/// <summary>Maps objects, transforms and components of a template to their copies.</summary>
public sealed class CloneMap
{
    internal readonly Dictionary<object, object> map = new(ReferenceEqualityComparer.Instance);

    public T Remap<T>(T value) where T : class => value is not null && map.TryGetValue(value, out var v) ? (T)v : value!;

    public object? RemapAny(object? value) => value is not null && map.TryGetValue(value, out var v) ? v : value;

    /// <summary>A delegate whose targets lie in the template is rebound to their copies.</summary>
    public Delegate? RemapDelegate(Delegate? d)
    {
        if (d is null) return null;
        var list = d.GetInvocationList();
        bool changed = false;
        var copies = new Delegate[list.Length];
        for (int i = 0; i < list.Length; i++)
        {
            var item = list[i];
            if (item.Target is not null && map.TryGetValue(item.Target, out var newTarget))
            {
                copies[i] = Delegate.CreateDelegate(item.GetType(), newTarget, item.Method);
                changed = true;
            }
            else
            {
                copies[i] = item;
            }
        }
        return changed ? Delegate.Combine(copies) : d;
    }
}

/// <summary>Deep copy of an object tree: objects, transforms and components, with the components' fields
/// copied and every reference into the tree pointed at the copy.</summary>
static class ObjectCloner
{
    // Read for every component copied; lock-free once a type is known.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (Type element, Func<int, IList> create)?> ListKinds = new();

    // Scratch for one clone at a time on the loop thread; a clone started from inside another (a component that
    // instantiates while it is copied) gets fresh ones.
    [ThreadStatic] static CloneMap? spareMap;
    [ThreadStatic] static List<(Component source, Component copy, SceneObject owner)>? sparePairs;

    public static SceneObject Clone(SceneObject template, Transform? parent, bool worldPositionStays, (Vector3 position, Quaternion rotation)? pose = null, bool? active = null)
    {
        var map = spareMap ?? new CloneMap();
        var pairs = sparePairs ?? [];
        spareMap = null;
        sparePairs = null;
        try
        {
            var root = CopyTree(template, parent, map, isRoot: true);
            if (active is { } a) root.SetActiveSilently(a);
            if (pose is { } p)
            {
                root.Transform.Position = p.position;
                root.Transform.Rotation = p.rotation;
            }
            else if (worldPositionStays)
            {
                root.Transform.Position = template.Transform.Position;
                root.Transform.Rotation = template.Transform.Rotation;
            }

            // Copy the components' fields now that every target exists, then wake them parent first.
            CollectPairs(template, root, map, pairs);
            foreach (var (_, copy, _) in pairs) RemapFields(copy, map);
            foreach (var (source, copy, owner) in pairs)
            {
                try { copy.OnCloned(source); }
                catch (Exception e) { Log.Error($"{copy.GetType().Name}.OnCloned on '{owner.Name}': {e.Message}", e); }
            }
            foreach (var (_, copy, owner) in pairs) owner.AttachComponent(copy, awaken: false);
            root.RefreshActiveAfterClone();
            return root;
        }
        finally
        {
            map.map.Clear();
            pairs.Clear();
            spareMap = map;
            sparePairs = pairs;
        }
    }

    static SceneObject CopyTree(SceneObject source, Transform? parent, CloneMap map, bool isRoot)
    {
        var copy = new SceneObject(isRoot ? source.Name + "(Clone)" : source.Name, parent);
        copy.SetActiveSilently(false);
        copy.Tag = source.Tag;
        copy.Layer = source.Layer;
        copy.Transform.CopyLocalFrom(source.Transform);
        map.map[source] = copy;
        map.map[source.Transform] = copy.Transform;
        foreach (var c in source.components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.ShallowCopy();
            cc.ResetForClone();
            map.map[c] = cc;
        }
        // A copy of the list: a copy placed inside its own template would otherwise be walked too.
        if (source.Transform.children.Count > 0)
        {
            foreach (var child in source.Transform.children.ToArray())
                CopyTree(child.SceneObject, copy.Transform, map, isRoot: false);
        }

        copy.SetActiveSilently(source.ActiveSelf);
        return copy;
    }

    static void CollectPairs(SceneObject source, SceneObject copy, CloneMap map, List<(Component, Component, SceneObject)> pairs)
    {
        foreach (var c in source.components)
            if (!c.IsDestroyed) pairs.Add((c, (Component)map.map[c], copy));
        for (int i = 0; i < source.Transform.children.Count; i++)
            CollectPairs(source.Transform.children[i].SceneObject, copy.Transform.children[i].SceneObject, map, pairs);
    }

    static void RemapFields(Component copy, CloneMap map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var value = f.GetValue(copy);
            if (value is null) continue;
            var mapped = RemapValue(value, map, f.FieldType);
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    static object? RemapValue(object value, CloneMap map, Type declared)
    {
        if (map.map.TryGetValue(value, out var m)) return m;
        switch (value)
        {
            case string:
            case Texture2D:
                return value;
            case Delegate d:
                return map.RemapDelegate(d);
            case IDeepCloneable dc:
                return dc.DeepClone(map);
            case Array a when a.Rank == 1:
                {
                    var et = a.GetType().GetElementType()!;
                    if (et.IsValueType && !et.IsGenericType) return a.Clone();
                    var copy = Array.CreateInstance(et, a.Length);
                    for (int i = 0; i < a.Length; i++)
                    {
                        var item = a.GetValue(i);
                        copy.SetValue(item is null ? null : RemapValue(item, map, et), i);
                    }
                    return copy;
                }
            case IList list when ListKind(value.GetType()) is { } kind:
                {
                    var copy = kind.create(list.Count);
                    foreach (var item in list) copy.Add(item is null ? null : RemapValue(item, map, kind.element));
                    return copy;
                }
            default:
                return value;
        }
    }

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, FindFields);

    static FieldInfo[] FindFields(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            list.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                // Values, texts and textures are shared as they are; only the other fields can point into the tree.
                .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string) && f.FieldType != typeof(Texture2D)));
        }
        return list.ToArray();
    }

    /// <summary>For a <see cref="List{T}"/> type: its element type and a maker of empty lists of a capacity.</summary>
    static (Type element, Func<int, IList> create)? ListKind(Type type) => ListKinds.GetOrAdd(type, static t =>
    {
        if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(List<>)) return null;
        var capacity = System.Linq.Expressions.Expression.Parameter(typeof(int));
        var make = System.Linq.Expressions.Expression.New(t.GetConstructor([typeof(int)])!, capacity);
        var create = System.Linq.Expressions.Expression.Lambda<Func<int, IList>>(System.Linq.Expressions.Expression.Convert(make, typeof(IList)), capacity).Compile();
        return (t.GetGenericArguments()[0], create);
    });
}
