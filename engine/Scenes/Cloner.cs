/*
 * Copies a GameObject, or the object a component belongs to, together with its whole tree, and
 * hands back the counterpart of what was passed in. CloneTree first builds every object and
 * component, inactive, and records each source and copy in one map shared by the whole call. Only
 * then does RemapFields walk the copied components, with Remap swapping references through that
 * map, so links in either direction within the tree resolve. The OnCloned hooks, the placement and
 * Activation.Refresh follow in that order. Field lists are cached per type in a concurrent
 * dictionary.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Deep copy of an object tree. Every component is copied field by field; references to objects and
/// components inside the copied tree are pointed at their copies, references outside it are kept.
/// Arrays, lists and [Serializable] plain classes are copied (with the same remapping) so clones share
/// no mutable data; everything else is shared. Engine bookkeeping is reset, and the copies wake up
/// (Awake, OnEnable) only after the whole tree exists.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection over a type's fields runs on first need and is kept; FieldsOf fills this.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.m_destroyed) throw new ArgumentException("The object to instantiate has been destroyed", nameof(original));

        // A component cannot be copied alone: its whole GameObject is cloned, and the matching
        // component is looked up in the map at the end.
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be instantiated", nameof(original)),
        };

        // Keys compare by reference, so two distinct objects that are equal by their own Equals
        // still get separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copies = new List<(Component source, Component copy)>();
        var root = CloneTree(sourceRoot, null, map, copies);
        root.name = sourceRoot.name + "(Clone)";

        // Needs the finished map, so it cannot be merged into CloneTree: a component may refer to
        // an object that is copied later than itself.
        foreach (var (source, copy) in copies) RemapFields(copy, map);
        // A separate loop, so each hook sees every copy already remapped. An exception is logged
        // and the remaining hooks still run.
        foreach (var (source, copy) in copies)
        {
            try { copy.OnCloned(source); }
            catch (Exception e) { Debug.LogException(e); }
        }

        if (parent is not null) root.transform.SetParent(parent, worldPositionStays);
        // Applied after SetParent, so the requested position and rotation have the last word over
        // what parenting does to the transform.
        if (position is { } p) root.transform.position = p;
        if (rotation is { } r) root.transform.rotation = r;

        Activation.Refresh(root);

        if (original is GameObject) return (T)(EngineObject)root;
        return (T)map[original];
    }

    /// <summary>
    /// Copies one object and recurses into its children, filling map and copies for the caller. The
    /// copied fields may still refer to the source tree when it returns.
    /// </summary>
    static GameObject CloneTree(GameObject source, Transform? parent, Dictionary<object, object> map, List<(Component, Component)> copies)
    {
        // Built inactive so nothing wakes while the tree is half made; the flag is restored below.
        var copy = new GameObject(source.name) { layer = source.layer, tag = source.tag };
        copy.m_activeSelf = false;
        copy.m_activeInHierarchy = false;
        map[source] = copy;

        var srcTransform = source.transform;
        // A Transform subclass also joins the copies list, so its own fields are remapped and its
        // OnCloned runs; a plain Transform needs only its local values and a map entry.
        if (srcTransform.GetType() != typeof(Transform))
        {
            copy.AddComponent(srcTransform.GetType()); // the same kind of transform, then its own fields
            CopyFields(srcTransform, copy.transform);
            copies.Add((srcTransform, copy.transform));
        }
        copy.transform.CopyLocalFrom(srcTransform);
        map[srcTransform] = copy.transform;

        // The child is linked by hand: it leaves the root list of the scene it was made in and
        // takes its parent's scene. The local values copied above stay as they are.
        if (parent is not null)
        {
            copy.m_scene?.RemoveRoot(copy);
            copy.transform.m_parent = parent;
            parent.m_children.Add(copy.transform);
            copy.m_scene = parent.gameObject.m_scene;
        }

        var comps = source.m_components;
        // Starts at 1 because the transform was handled above. The order of the remaining
        // components is kept, less the destroyed ones.
        for (int i = 1; i < comps.Count; i++)
        {
            var sc = comps[i];
            if (sc.m_destroyed) continue;
            var cc = CloneComponent(sc);
            copy.InsertClonedComponent(cc);
            map[sc] = cc;
            copies.Add((sc, cc));
        }

        foreach (var child in srcTransform.m_children)
            CloneTree(child.gameObject, copy.transform, map, copies);

        // Restores only the object's own flag; m_activeInHierarchy stays false until Instantiate
        // calls Activation.Refresh on the root.
        copy.m_activeSelf = source.m_activeSelf;
        return copy;
    }

    /// <summary>
    /// MemberwiseClone is protected, so it is reached by reflection.
    /// </summary>
    static readonly MethodInfo s_memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// No constructor or field initialiser runs for the copy: it starts with the source's field
    /// values, including shared references, and then has its destroy flags and engine state reset.
    /// </summary>
    static Component CloneComponent(Component source)
    {
        var copy = (Component)s_memberwiseClone.Invoke(source, null)!;
        copy.m_destroyed = false;
        copy.m_destroyPending = false;
        copy.ResetForClone();
        return copy;
    }

    /// <summary>Copies the declared fields of a transform subclass (the plain transform's own state is copied apart).</summary>
    static void CopyFields(Transform from, Transform to)
    {
        for (var t = from.GetType(); t is not null && t != typeof(Transform); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly) f.SetValue(to, f.GetValue(from));
    }

    /// <summary>
    /// Lists the fields that might hold a reference. Each class level is read with DeclaredOnly
    /// because GetFields leaves out private fields of base classes; the walk stops at the engine's
    /// base types, whose state is not remapped here.
    /// </summary>
    static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var c = t; c is not null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(Transform); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum && f.FieldType != typeof(string) && !f.FieldType.IsPointer)
                    list.Add(f);
        return list.ToArray();
    });

    static void RemapFields(object target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(target.GetType()))
        {
            var value = f.GetValue(target);
            if (value is null) continue;
            var mapped = Remap(value, map, 0);
            // GetValue boxes a struct, and Remap may change that box in place and return the same
            // reference. The reference test alone would miss this, so value-type fields are
            // written back each time.
            if (!ReferenceEquals(mapped, value) || f.FieldType.IsValueType) f.SetValue(target, mapped);
        }
    }

    /// <summary>
    /// Returns what the copy should hold in place of value. The order of tests matters: engine
    /// objects are only looked up, never copied, so those outside the tree stay shared. Fields
    /// start at depth 0 and each nesting adds 1; a value at depth 17 is returned untouched.
    /// </summary>
    static object? Remap(object? value, Dictionary<object, object> map, int depth)
    {
        if (value is null || depth > 16) return value;
        if (value is EngineObject eo) return map.TryGetValue(eo, out var m) ? m : value;
        if (value is Delegate call) return RemapDelegate(call, map);
        if (value is string || value is Type) return value;
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        // Two fields that share one list in the source share one copied list in the clone.
        if (map.TryGetValue(value, out var already)) return already;

        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            // Recorded before the elements are visited, so an array that contains itself, directly
            // or through others, resolves to this copy instead of recursing.
            map[value] = copy;
            var et = type.GetElementType()!;
            if (!et.IsPrimitive && !et.IsEnum && et != typeof(string))
                for (int i = 0; i < copy.Length; i++) copy.SetValue(Remap(copy.GetValue(i), map, depth + 1), i);
            return copy;
        }
        // Matches List<> itself, not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            map[value] = copy;
            var et = type.GetGenericArguments()[0];
            bool plain = et.IsPrimitive || et.IsEnum || et == typeof(string);
            foreach (var item in src) copy.Add(plain ? item : Remap(item, map, depth + 1));
            return copy;
        }
        if (type.IsValueType)
        {
            if (type.Namespace == "Engine" || type.Namespace?.StartsWith("System", StringComparison.Ordinal) == true) return value;
            if (!type.IsDefined(typeof(SerializableAttribute), false)) return value;
            // Not a second copy: boxed is the same box as value, changed in place, and the caller
            // stores it back.
            var boxed = value;
            RemapPlain(boxed, map, depth);
            return boxed;
        }
        // Types in System namespaces are left out, so a Dictionary, for example, falls through and
        // is returned as it is.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.Namespace?.StartsWith("System", StringComparison.Ordinal) != true)
        {
            var copy = s_memberwiseClone.Invoke(value, null)!;
            map[value] = copy;
            RemapPlain(copy, map, depth);
            return copy;
        }
        return value;
    }

    /// <summary>
    /// A listener bound to a method of an object inside the copied hierarchy (a template's button calling its own
    /// screen, say) calls the copy's object in the copy, as a designer-bound listener would; any other listener (a
    /// lambda, an outside object's method) is kept as it is.
    /// </summary>
    static Delegate RemapDelegate(Delegate _call, Dictionary<object, object> _map)
    {
        // GetInvocationList returns a new array, so replacing entries leaves the source's delegate
        // unchanged. Listener order is kept by Combine.
        var parts = _call.GetInvocationList();
        bool changed = false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is EngineObject target && _map.TryGetValue(target, out var copy) && !parts[i].Method.IsStatic)
            {
                parts[i] = Delegate.CreateDelegate(parts[i].GetType(), copy, parts[i].Method);
                changed = true;
            }
        }
        return changed ? Delegate.Combine(parts)! : _call;
    }

    /// <summary>
    /// Remaps the fields of a copied plain object or boxed struct in place; going one level deeper
    /// per call is what lets the depth limit end long chains.
    /// </summary>
    static void RemapPlain(object target, Dictionary<object, object> map, int depth)
    {
        foreach (var f in target.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
            var v = f.GetValue(target);
            if (v is null) continue;
            var m = Remap(v, map, depth + 1);
            if (!ReferenceEquals(m, v) || f.FieldType.IsValueType) f.SetValue(target, m);
        }
    }
}
