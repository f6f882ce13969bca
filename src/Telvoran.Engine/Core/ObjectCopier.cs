/*
 * Clones an object tree in two passes. CopyTree first builds the objects and shallow component
 * copies, recording each source and its copy in a map; RemapFields then goes through the component
 * fields by reflection and swaps mapped references for their copies. Only after that do OnCopied,
 * parenting and waking follow, so that these hooks see a fully linked copy. The field list of each
 * type is cached across copies behind a lock.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Telvoran.Engine;

/// <summary>
/// Copies a template: the object, its children and each component's fields. A field that refers to an
/// object, transform or component inside the copied hierarchy is pointed at the copy; arrays and lists
/// are copied so the copy never shares them with the template; everything else is shared as-is.
/// </summary>
internal static class ObjectCopier
{
    static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    static readonly object Gate = new();

    public static GameObject Copy(GameObject template, Transform? parent, bool worldPositionStays)
    {
        // Keys compare by reference, so a class with its own Equals cannot make two objects share
        // an entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component Source, Component Copy)>();
        var root = CopyTree(template, map, copies);

        // Needs the finished map: a field on the first child may point to the last one. OnCopied
        // runs only once all the copies are remapped.
        foreach (var (source, copy) in copies) RemapFields(source, copy, map);
        foreach (var (_, copy) in copies) copy.OnCopied();

        // Parenting comes before waking, so that Awake sees the final parent and a hidden parent
        // keeps the copy asleep.
        if (parent != null) root.transform.SetParent(parent, worldPositionStays);
        if (root.Scene.IsLive && root.activeInHierarchy) root.Engine.Lifecycle.ActivateTree(root);
        return root;
    }

    static GameObject CopyTree(GameObject source, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        var copy = new GameObject(source.name) { tag = source.tag, layer = source.layer };
        copy.SetActiveSilently(source.activeSelf);
        copy.transform.localPosition = source.transform.localPosition;
        copy.transform.localRotation = source.transform.localRotation;
        copy.transform.localScale = source.transform.localScale;
        map[source] = copy;
        map[source.transform] = copy.transform;

        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyedFlag) continue;
            var cc = c.ShallowCopy();
            cc.Bind(copy);
            // Bypasses AttachComponent, which could wake the component while its fields still
            // point into the template.
            copy.ComponentList.Add(cc);
            map[c] = cc;
            copies.Add((c, cc));
        }
        foreach (var child in source.transform.Children)
        {
            var childCopy = CopyTree(child.gameObject, map, copies);
            childCopy.transform.SetParent(copy.transform, false);
        }
        return copy;
    }

    static void RemapFields(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var value = f.GetValue(source);
            if (value == null) continue;
            var mapped = MapValue(value, map);
            // MapValue returns the same object when there is nothing to change, boxed values
            // included, so only arrays, lists and mapped references are written.
            if (!ReferenceEquals(mapped, value)) f.SetValue(copy, mapped);
        }
    }

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "A list being copied exists, so its type and constructor are compiled in.")]
    static object MapValue(object value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case GameObject or Transform or Component:
                // A reference leading out of the template's tree has no entry and stays as it is.
                return map.TryGetValue(value, out var m) ? m : value;
            case Array array:
                {
                    var copy = (Array)array.Clone();
                    var elementType = array.GetType().GetElementType()!;
                    // Clone is shallow, so elements that may hold references are mapped one by
                    // one; an int[] is complete after Clone.
                    if (IsReferenceToMap(elementType))
                        for (int i = 0; i < copy.Length; i++)
                        {
                            var e = copy.GetValue(i);
                            if (e != null) copy.SetValue(MapValue(e, map), i);
                        }
                    return copy;
                }
            // Matches exactly List<T>. Other collections, such as dictionaries or classes derived
            // from List<T>, fall to the default case and stay shared with the template.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                {
                    var copy = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var e in list) copy.Add(e == null ? null : MapValue(e, map));
                    return copy;
                }
            default:
                return value;
        }
    }

    static bool IsReferenceToMap(Type t)
        => typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)
           || t == typeof(object) || t.IsArray;

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "The natively compiled build keeps the game's assemblies whole (TrimmerRootAssembly), so the members named here are there.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The natively compiled build keeps the game's assemblies whole (TrimmerRootAssembly), so the members named here are there.")]
    static FieldInfo[] FieldsOf(Type type)
    {
        lock (Gate)
        {
            if (FieldCache.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            // GetFields does not return the private fields of base classes, so each level is read
            // on its own, with DeclaredOnly preventing duplicates. The walk ends before Component,
            // whose own fields are left to ShallowCopy and Bind.
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    list.Add(f);
            fields = list.ToArray();
            FieldCache[type] = fields;
            return fields;
        }
    }
}
