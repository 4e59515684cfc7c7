using System.Runtime.CompilerServices;
using M4 = System.Numerics.Matrix4x4;
using NQ = System.Numerics.Quaternion;
using NV3 = System.Numerics.Vector3;

namespace Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of an object relative to its parent, plus the parent/child links and
/// sibling order. World values come from the chain of local matrices, cached until something above
/// changes, so negative scales mirror children exactly as drawn.
/// </summary>
public class Transform : Component
{
    internal Transform? m_parent;
    internal readonly List<Transform> m_children = new();
    Vector3 m_localPosition;
    Quaternion m_localRotation = Quaternion.identity;
    Vector3 m_localScale = Vector3.one;
    M4 m_world = M4.Identity;
    // The inverse, made on the first inverse transform: most objects never need one, and without it the fields
    // that every frame reads and writes sit closer together.
    StrongBox<M4>? m_worldInverse;
    bool m_worldDirty = true;
    bool m_inverseDirty = true;

    /// <summary>Set on every change of this transform; cleared by whoever watches it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => m_parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.m_parent is not null) t = t.m_parent;
            return t;
        }
    }

    public int childCount => m_children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)m_children.Count)
            throw new ArgumentOutOfRangeException(nameof(index), $"{name} has {m_children.Count} children");
        return m_children[index];
    }

    public List<Transform>.Enumerator GetEnumerator() => m_children.GetEnumerator();

    // Local values ---------------------------------------------------------------------------

    public Vector3 localPosition
    {
        get => m_localPosition;
        set
        {
            // A root's world depth is its local z; under a parent any move may turn into depth.
            if (value.z != m_localPosition.z || m_parent is not null) depthVersion++;
            m_localPosition = value;
            Changed();
        }
    }

    public Quaternion localRotation
    {
        get => m_localRotation;
        set
        {
            // Rotation and scale carry no depth of their own, only the children's.
            if (m_children.Count > 0) depthVersion++;
            m_localRotation = value.normalized;
            Changed();
        }
    }

    public Vector3 localScale
    {
        get => m_localScale;
        set
        {
            if (m_children.Count > 0) depthVersion++;
            m_localScale = value;
            Changed();
        }
    }

    /// <summary>
    /// Moves whenever a change may have moved some transform's world depth (z), which orders renderers; changes that
    /// cannot (a root moving in x and y, a childless object turning or scaling) leave it. Kept across resets.
    /// </summary>
    internal static int depthVersion;

    public Vector3 localEulerAngles
    {
        get => m_localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // World values ---------------------------------------------------------------------------

    public Vector3 position
    {
        get
        {
            var t = World.Translation;
            return new Vector3(t.X, t.Y, t.Z);
        }
        set => localPosition = m_parent is null ? value : m_parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => m_parent is null ? m_localRotation : m_parent.rotation * m_localRotation;
        set => localRotation = m_parent is null ? value : Quaternion.Inverse(m_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>World scale as the product of the local scales up the chain (exact without skew).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = m_localScale;
            for (var p = m_parent; p is not null; p = p.m_parent)
                s = new Vector3(s.x * p.m_localScale.x, s.y * p.m_localScale.y, s.z * p.m_localScale.z);
            return s;
        }
    }

    public Vector3 right => rotation * Vector3.right;
    public Vector3 up => rotation * Vector3.up;
    public Vector3 forward => rotation * Vector3.forward;

    internal M4 World => WorldMatrix;

    /// <summary>The cached local-to-world matrix, computed again only after this transform or one above it changed.</summary>
    internal ref readonly M4 WorldMatrix
    {
        get
        {
            if (m_worldDirty) ComputeWorld();
            return ref m_world;
        }
    }

    void ComputeWorld()
    {
        // Scale, then rotation, then translation, written out: the rows of the rotation scaled and the translation
        // below them are exactly the product of the three matrices, without its multiplications by zero.
        var q = m_localRotation;
        var local = q.x == 0f && q.y == 0f && q.z == 0f && q.w == 1f
            ? M4.Identity
            : M4.CreateFromQuaternion(new NQ(q.x, q.y, q.z, q.w));
        var s = m_localScale;
        local.M11 *= s.x; local.M12 *= s.x; local.M13 *= s.x;
        local.M21 *= s.y; local.M22 *= s.y; local.M23 *= s.y;
        local.M31 *= s.z; local.M32 *= s.z; local.M33 *= s.z;
        local.M41 = m_localPosition.x;
        local.M42 = m_localPosition.y;
        local.M43 = m_localPosition.z;
        m_world = m_parent is null ? local : local * m_parent.WorldMatrix;
        m_worldDirty = false;
        m_inverseDirty = true;
    }

    M4 WorldInverse
    {
        get
        {
            var world = World;
            if (m_inverseDirty)
            {
                m_worldInverse ??= new StrongBox<M4>();
                if (!M4.Invert(world, out m_worldInverse.Value)) m_worldInverse.Value = M4.Identity;
                m_inverseDirty = false;
            }
            return m_worldInverse!.Value;
        }
    }

    /// <summary>The local-to-world matrix as a 2D affine map (a, b, c, d, tx, ty) for drawing.</summary>
    internal void GetWorld2D(out float a, out float b, out float c, out float d, out float tx, out float ty, out float z)
    {
        ref readonly var m = ref WorldMatrix;
        a = m.M11; b = m.M12; c = m.M21; d = m.M22; tx = m.M41; ty = m.M42; z = m.M43;
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        var r = NV3.Transform(new NV3(p.x, p.y, p.z), World);
        return new Vector3(r.X, r.Y, r.Z);
    }

    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        var r = NV3.Transform(new NV3(p.x, p.y, p.z), WorldInverse);
        return new Vector3(r.X, r.Y, r.Z);
    }

    /// <summary>Direction through rotation only.</summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    /// <summary>Vector through rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 v)
    {
        var r = NV3.TransformNormal(new NV3(v.x, v.y, v.z), World);
        return new Vector3(r.X, r.Y, r.Z);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        var r = NV3.TransformNormal(new NV3(v.x, v.y, v.z), WorldInverse);
        return new Vector3(r.X, r.Y, r.Z);
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = m_localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        depthVersion++;
        m_localPosition = localPosition;
        m_localRotation = localRotation.normalized;
        Changed();
    }

    void Changed()
    {
        hasChanged = true;
        if (m_worldDirty) return; // children are already dirty too
        MarkDirty();
    }

    void MarkDirty()
    {
        m_worldDirty = true;
        m_inverseDirty = true;
        hasChanged = true;
        var children = m_children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].m_worldDirty) children[i].MarkDirty();
    }

    // Hierarchy --------------------------------------------------------------------------

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves under a new parent. With <paramref name="worldPositionStays"/> the world position,
    /// rotation and scale are kept (the local values change); otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent is not null && newParent.m_destroyed) newParent = null;
        if (ReferenceEquals(newParent, m_parent)) return;
        if (newParent is not null && (ReferenceEquals(newParent, this) || newParent.IsChildOf(this)))
        {
            Debug.LogError($"Cannot parent {name} under its own child {newParent.name}");
            return;
        }

        OnBeforeParentChange();
        Vector3 worldPos = default, worldScale = default;
        Quaternion worldRot = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        var go = gameObject;
        if (m_parent is not null) m_parent.m_children.Remove(this);
        else go.m_scene?.RemoveRoot(go);

        m_parent = newParent;
        if (newParent is not null)
        {
            newParent.m_children.Add(this);
            var scene = newParent.gameObject.m_scene;
            if (!ReferenceEquals(scene, go.m_scene)) SetSceneRecursive(this, scene);
        }
        else
        {
            go.m_scene?.AddRoot(go);
        }

        if (worldPositionStays)
        {
            m_localPosition = newParent is null ? worldPos : newParent.InverseTransformPoint(worldPos);
            m_localRotation = newParent is null ? worldRot : (Quaternion.Inverse(newParent.rotation) * worldRot).normalized;
            var ps = newParent is null ? Vector3.one : newParent.lossyScale;
            m_localScale = new Vector3(Div(worldScale.x, ps.x), Div(worldScale.y, ps.y), Div(worldScale.z, ps.z));
        }
        m_worldDirty = false; // force the recursive mark below
        MarkDirty();
        depthVersion++;
        parentChangeKeptWorld = worldPositionStays;
        OnParentChanged();
        Activation.Refresh(go);
    }

    /// <summary>Whether the last parent change kept the world position (read by <see cref="OnParentChanged"/>).</summary>
    protected bool parentChangeKeptWorld { get; private set; }

    /// <summary>Called before the parent changes, while the old parent is still in place.</summary>
    protected virtual void OnBeforeParentChange() { }

    /// <summary>Called after the parent changed (layout-aware transforms hook in here).</summary>
    protected virtual void OnParentChanged() { }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    static void SetSceneRecursive(Transform t, Scene? scene)
    {
        t.gameObject.m_scene = scene;
        foreach (var child in t.m_children) SetSceneRecursive(child, scene);
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.m_parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (m_parent is not null) return m_parent.m_children.IndexOf(this);
        return gameObject.m_scene?.m_roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (m_parent is not null)
        {
            var list = m_parent.m_children;
            list.Remove(this);
            list.Insert(Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject.m_scene is { } scene)
        {
            var list = scene.m_roots;
            list.Remove(gameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), gameObject);
        }
        hasChanged = true;
        OnSiblingOrderChanged();
    }

    /// <summary>Called after the sibling order changed (drawing order in interfaces follows it).</summary>
    protected virtual void OnSiblingOrderChanged() { }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        for (int i = m_children.Count - 1; i >= 0; i--) m_children[i].SetParent(null, true);
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var child in current.m_children)
            {
                if (child.gameObject.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Copies the local values of another transform (used when cloning).</summary>
    internal void CopyLocalFrom(Transform source)
    {
        m_localPosition = source.m_localPosition;
        m_localRotation = source.m_localRotation;
        m_localScale = source.m_localScale;
        m_worldInverse = null; // a field-by-field copy shares the source's
        m_worldDirty = false;
        MarkDirty();
        depthVersion++;
    }
}
