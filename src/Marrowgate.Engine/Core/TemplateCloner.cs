using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Marrowgate.Engine.Core;

/// <summary>
/// Deep-copies an object tree with fresh components. Fields that point into the copied tree (objects, transforms,
/// components, and lists or arrays of them) are pointed at the copies; lists are never shared between copies;
/// event subscriptions are not copied. Everything else (definitions, numbers, texts) is copied as it is.
/// </summary>
internal static class TemplateCloner
{
    // Per process: a memo of each type's fields, the same for every host; it holds no game state.
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>The map from originals to copies and the component pairs of one copying, kept by the world for the next.</summary>
    internal sealed class Scratch
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component from, Component to)> Pairs = new();
    }

    public static GameObject Clone(GameObject original, World world, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        // A copy made while another is being made (an awakening component instantiates) takes scratch of its own.
        var scratch = world.RentCloneScratch();
        try
        {
            var (map, pairs) = (scratch.Map, scratch.Pairs);

            // Build the tree inactive so nothing wakes before every field is remapped.
            var rootActive = original.ActiveSelf;
            var copy = CopyTree(original, parent, map, pairs, world, isRoot: true);
            if (position is { } pos) copy.Transform.Position = pos;
            if (rotation is { } rot) copy.Transform.Rotation = rot;

            foreach (var (from, to) in pairs) Remap(from, to, map);

            // Components join the world (awake, enable) in tree order once all references hold.
            foreach (var (_, to) in pairs) world.ComponentAdded(to);
            copy.SetActive(rootActive);
            return copy;
        }
        finally
        {
            scratch.Map.Clear();
            scratch.Pairs.Clear();
            world.ReturnCloneScratch(scratch);
        }
    }

    static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map,
        List<(Component, Component)> pairs, World world, bool isRoot)
    {
        var go = parent is null ? new GameObject(src.Name) : new GameObject(src.Name, parent);
        if (isRoot) go.SetActive(false);
        else go.activeSelf = src.ActiveSelf;
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go.IsStatic = src.IsStatic;
        go.Transform.CopyLocalPose(src.Transform);
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c.DestroyQueued) continue;
            var clone = c.CloneForTemplate();
            clone.GameObject = go;
            go.Attach(clone);
            map[c] = clone;
            pairs.Add((c, clone));
        }
        foreach (var child in src.Transform.ChildList)
            CopyTree(child.GameObject, go.Transform, map, pairs, world, isRoot: false);
        return go;
    }

    static void Remap(Component from, Component to, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(to.GetType()))
        {
            var value = f.GetValue(from);
            if (value is null) continue;
            if (value is Delegate) { f.SetValue(to, null); continue; }
            if (map.TryGetValue(value, out var mapped)) { f.SetValue(to, mapped); continue; }
            switch (value)
            {
                case Array array:
                {
                    var copy = (Array)array.Clone();
                    var element = array.GetType().GetElementType()!;
                    if (!element.IsValueType && element != typeof(string))
                        for (var i = 0; i < copy.Length; i++)
                            if (copy.GetValue(i) is { } e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    f.SetValue(to, copy);
                    break;
                }
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var e in list) copy.Add(e is not null && map.TryGetValue(e, out var m) ? m : e);
                    f.SetValue(to, copy);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// The fields <see cref="Remap"/> may change: those that can hold an object of the tree, a delegate, an array or
    /// a list. Numbers, other values and texts are already right in the memberwise copy; reading each of them back
    /// through reflection made a big level's zombies slow to place.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
            fields.AddRange(ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string)));
        return fields.ToArray();
    });
}
