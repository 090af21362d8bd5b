/*
 * Clone first copies the whole tree, recording each original and its copy in a map, then uses that
 * map to redirect the component fields picked by FieldsOf. OnCloned runs once the fields are
 * redirected, and joining the parent comes last, so life-cycle calls meet a finished copy. Without
 * a parent the copy stays detached and its components don't start.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Velmora.Engine.Scene;

/// <summary>
/// Copies a template subtree. Component fields that point at nodes or components inside the
/// template (directly, or in lists and arrays) are pointed at their copies; other values are
/// copied as they are.
/// </summary>
internal static class NodeCloner
{
    // A component type's reference fields, worked out once by reflection: they follow from the
    // type alone and never change, so every game in the process shares them.
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    public static Node Clone(Node template, Node? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, map);
        // Needs the full map, since a field may point at a node copied later than its own
        // component.
        foreach (var (original, clone) in map)
            if (original is Component oc) Remap((Component)clone, map);
        // A second loop, so OnCloned can follow references into other copies that are already
        // remapped. Safe logs a handler that throws and the rest still run.
        foreach (var (original, clone) in map)
            if (original is Component oc) Node.Safe((Component)clone, "OnCloned", c => c.OnCloned(oc));
        if (parent is not null) copy.SetParent(parent); // runs OnFirstActive/OnEnable when the parent is live
        return copy;
    }

    private static Node CopyTree(Node source, Dictionary<object, object> map)
    {
        var copy = source.CloneShallow();
        map[source] = copy;
        foreach (var c in source.Components)
        {
            // With no map entry, a field that points at a destroyed component keeps pointing at
            // the original.
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            map[c] = cc;
            copy.AttachClonedComponent(cc);
        }
        foreach (var child in source.Children)
            copy.AttachClonedChild(CopyTree(child, map));
        return copy;
    }

    private static void Remap(Component clone, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(clone.GetType()))
        {
            var value = f.GetValue(clone);
            switch (value)
            {
                case null:
                    break;
                case Node or Component:
                    // A target outside the template isn't in the map, so original and copy share
                    // it.
                    if (map.TryGetValue(value, out var mapped)) f.SetValue(clone, mapped);
                    break;
                case Array array:
                    // The memberwise copy still holds the template's own array, so writing into it
                    // would change the template. With A inside the template and X outside, [A, X]
                    // becomes [copy of A, X].
                    var newArray = (Array)array.Clone();
                    for (int i = 0; i < newArray.Length; i++)
                    {
                        var e = newArray.GetValue(i);
                        if (e is not null && map.TryGetValue(e, out var me)) newArray.SetValue(me, i);
                    }
                    f.SetValue(clone, newArray);
                    break;
                case IList list when value.GetType().IsGenericType:
                    // A new list for the same reason; order and null entries are kept.
                    var newList = (IList)Activator.CreateInstance(value.GetType())!;
                    foreach (var e in list) newList.Add(e is not null && map.TryGetValue(e, out var ml) ? ml : e);
                    f.SetValue(clone, newList);
                    break;
            }
        }
    }

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var result = new List<FieldInfo>();
        // Reflection omits a base class's private fields, hence the walk up one declared level at
        // a time. It stops before Component, whose own fields CloneRaw and AttachClonedComponent
        // set.
        for (var ty = t; ty is not null && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsReferenceType(f.FieldType)) result.Add(f);
            }
        }
        return result.ToArray();
    });

    /// <summary>
    /// Judges the declared type, so a field typed as an interface or a dictionary is left as
    /// copied.
    /// </summary>
    private static bool IsReferenceType(Type t)
    {
        if (typeof(Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return IsReferenceType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsReferenceType(t.GetGenericArguments()[0]);
        return false;
    }
}
