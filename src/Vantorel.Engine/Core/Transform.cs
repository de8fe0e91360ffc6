using System.Numerics;

namespace Vantorel.Engine;

/// <summary>
/// Position, rotation and scale of a game object relative to its parent, and the ordered list of children.
/// World values are derived from the parent chain and cached until something in the chain changes.
/// Coordinates are y-up; rotations of a 2D game are about the z axis but full quaternions are kept.
/// </summary>
public class Transform : Component
{
    internal Transform? parent;
    internal readonly List<Transform> children = new();

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    /// <summary>Grows whenever this transform's world pose may have changed (its own or a parent's change).</summary>
    public int Version { get; private set; }

    /// <summary>The physics world that keeps colliders or bodies on this object, told when the pose changes.</summary>
    [NonSerialized] internal PhysicsWorld2D? physicsWatcher;

    /// <summary>Whether the transform is already in its physics world's list of changed transforms.</summary>
    [NonSerialized] internal bool physicsQueued;

    /// <summary>Raised after the parent changed (old parent given).</summary>
    public event Action<Transform?>? ParentChanged;

    public Transform? Parent => parent;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Room for <paramref name="count"/> children now, for a parent about to take many at a busy moment.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null) t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Euler angles in degrees (z is the 2D rotation).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get { EnsureWorld(); return localToWorld; }
    }

    /// <summary>The local-to-world matrix where it is kept (drawing reads it for every renderer, without a copy).</summary>
    internal ref readonly Matrix4x4 WorldMatrix
    {
        get { EnsureWorld(); return ref localToWorld; }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 Position
    {
        get { EnsureWorld(); return localToWorld.Translation; }
        set
        {
            LocalPosition = parent is null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
        }
    }

    public Quaternion Rotation
    {
        get { EnsureWorld(); return worldRotation; }
        set
        {
            LocalRotation = parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * value);
        }
    }

    /// <summary>World scale, ignoring any skew a rotated non-uniform parent may add.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = parent; p is not null; p = p.parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Rotates about the z axis by the given degrees (local space).</summary>
    public void RotateZ(float degrees) => LocalRotation = Quaternion.Normalize(localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f));

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot be parented under itself.");

        var runtime = EngineRuntime.Current;
        bool wasActive = gameObject.ActiveInHierarchy;
        Vector3 worldPos = default; Quaternion worldRot = default; Vector3 worldScale = default;
        if (worldPositionStays) { worldPos = Position; worldRot = Rotation; worldScale = LossyScale; }

        var old = parent;
        if (old is not null) old.children.Remove(this);
        else gameObject.Scene?.RemoveRoot(gameObject);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(gameObject.Scene, newParent.gameObject.Scene)) MoveToScene(newParent.gameObject.Scene);
        }
        else
        {
            gameObject.Scene?.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            LocalPosition = newParent is null ? worldPos : Vector3.Transform(worldPos, newParent.WorldToLocalMatrix);
            LocalRotation = newParent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * worldRot);
            var ps = newParent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }
        MarkDirty();
        OnParentChanged(old);
        ParentChanged?.Invoke(old);
        bool isActive = gameObject.ActiveInHierarchy;
        if (wasActive != isActive) runtime.OnHierarchyActiveChanged(gameObject, isActive);
    }

    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Hook for derived transforms (rect transforms re-lay themselves out).</summary>
    protected virtual void OnParentChanged(Transform? oldParent) { }

    private void MoveToScene(Scene? target)
    {
        gameObject.scene = target;
        foreach (var c in children) c.MoveToScene(target);
    }

    public int GetSiblingIndex()
    {
        if (parent is not null) return parent.children.IndexOf(this);
        return gameObject.Scene?.IndexOfRoot(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null) { gameObject.Scene?.MoveRoot(gameObject, index); return; }
        var list = parent.children;
        list.Remove(this);
        index = Math.Clamp(index, 0, list.Count);
        list.Insert(index, this);
        parent.OnChildrenReordered();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Hook for derived transforms when the order of children changes.</summary>
    protected virtual void OnChildrenReordered() { }

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // Walked part by part without splitting the path: an animation looks its bound objects up every frame.
        var t = this;
        int start = 0;
        while (true)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            Transform? next = null;
            foreach (var c in t.children)
                if (part.SequenceEqual(c.gameObject.Name)) { next = c; break; }
            if (next is null) return null;
            t = next;
            if (slash < 0) return t;
            start = slash + 1;
        }
    }

    /// <summary>Depth-first search of the descendants (and this) for a name.</summary>
    public Transform? FindDeep(string name, bool activeOnly = false)
    {
        if (activeOnly && !gameObject.ActiveInHierarchy) return null;
        if (gameObject.Name == name) return this;
        foreach (var c in children)
        {
            var found = c.FindDeep(name, activeOnly);
            if (found is not null) return found;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    internal void CopyPoseFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
    }

    internal void MarkDirty()
    {
        worldDirty = true;
        Version++;
        if (physicsWatcher is not null && !physicsQueued) physicsWatcher.Changed(this);
        var list = children;
        for (int i = 0; i < list.Count; i++) list[i].MarkDirty();
        OnPoseChanged();
    }

    /// <summary>Sets the local position as the physics world writes a body's: the transform is not listed as changed
    /// with its world for it (its children and a derived transform's hook are told as for any move).</summary>
    internal void SetLocalPositionUnwatched(Vector3 value)
    {
        localPosition = value;
        if (children.Count == 0 && GetType() == typeof(Transform))
        {
            // What MarkDirty does for a plain transform without children that is not to be listed.
            worldDirty = true;
            Version++;
            return;
        }
        bool queued = physicsQueued;
        physicsQueued = true;
        MarkDirty();
        physicsQueued = queued;
    }

    /// <summary>Tells the physics world watching this object that something it reads here changed (not the pose).</summary>
    internal void NotifyPhysics()
    {
        if (physicsWatcher is not null && !physicsQueued) physicsWatcher.Changed(this);
    }

    /// <summary>Hook for derived transforms when the pose changed.</summary>
    protected virtual void OnPoseChanged() { }

    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
