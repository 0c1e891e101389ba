/*
 * Stores position, rotation and scale relative to the parent and computes the world pose from them
 * on demand. Setters write local values, converting world input through the parent, then MarkDirty
 * flags the whole subtree as stale and raises Changed down it. World getters call Refresh, which
 * brings the ancestors up to date before combining the parent's pose with the local one. SetParent
 * can hold the world pose by recomputing the local values, and tells the engine when the move
 * switches the object's active state.
 */
using System.Numerics;

namespace Skarvel.Platform;

/// <summary>
/// Position, rotation and scale of an object, local to its parent, with the world pose derived
/// and cached. Euler angles are degrees, read back in [0, 360).
/// </summary>
public sealed class Transform
{
    readonly List<Transform> children = new(0);
    Transform? parent;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;

    /// <summary>
    /// While true, the four cached fields below are stale; read them only after Refresh, on this
    /// transform or on the parent.
    /// </summary>
    bool worldDirty = true;
    Vector3 worldPosition;
    Quaternion worldRotation = Quaternion.Identity;
    Vector3 lossyScale = Vector3.One;
    Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform or an ancestor; lets caches know they are stale.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the world pose changed through a setter (used by physics to move bodies).</summary>
    internal Action<Transform>? Changed;

    internal Transform(GameObject go) { GameObject = go; }

    public GameObject GameObject { get; }
    public string Name => GameObject.Name;
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkDirty(true); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkDirty(true); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkDirty(true); } }

    public Vector3 LocalEulerAngles { get => Rotation.ToEuler(localRotation); set => LocalRotation = Rotation.Euler(value); }
    public Vector3 EulerAngles { get => Rotation.ToEuler(RotationWorld); set => RotationWorld = Rotation.Euler(value); }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            // With an unrotated parent at x = 10 scaled by 2, setting world x = 16 stores local 3,
            // and Refresh gives back 10 + 3 * 2 = 16.
            localPosition = parent == null ? value : parent.InverseTransformPoint(value);
            MarkDirty(true);
        }
    }

    /// <summary>The world rotation.</summary>
    public Quaternion RotationWorld
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var v = Quaternion.Normalize(value);
            localRotation = parent == null ? v : Quaternion.Normalize(Quaternion.Inverse(parent.RotationWorld) * v);
            MarkDirty(true);
        }
    }

    public Vector3 LossyScale { get { Refresh(); return lossyScale; } }
    public Matrix4x4 LocalToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, RotationWorld);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, RotationWorld);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, RotationWorld);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        RotationWorld = rotation;
    }

    /// <summary>Sets the world pose without raising <see cref="Changed"/> (physics writing back body poses).</summary>
    internal void SetWorldPoseSilently(Vector3 position, Quaternion rotation)
    {
        // Only this transform's handler is held back; the setters still mark the children dirty
        // and run their own Changed handlers.
        var keep = Changed;
        Changed = null;
        Position = position;
        RotationWorld = rotation;
        Changed = keep;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        // The walk starts at the new parent itself, so parenting to oneself is refused too; a loop
        // would keep Root and Refresh from ending.
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("cannot parent a transform to its own descendant");
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // The world pose must be read while the old parent is still linked, because the getters
        // derive it through that link.
        if (worldPositionStays) { wp = Position; wr = RotationWorld; ws = LossyScale; }
        bool wasActive = GameObject.ActiveInHierarchy;
        parent?.children.Remove(this);
        var oldParent = parent;
        parent = newParent;
        parent?.children.Add(this);
        Engine.Current.Scenes.OnReparented(GameObject, oldParent, newParent);
        if (worldPositionStays)
        {
            // Fields are written directly so that Changed is raised once, by MarkDirty below, and
            // not after each of the three values.
            localPosition = parent == null ? wp : parent.InverseTransformPoint(wp);
            localRotation = parent == null ? wr : Quaternion.Normalize(Quaternion.Inverse(parent.RotationWorld) * wr);
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when the local values were left alone, because the same local pose means
        // another world pose under the new parent.
        MarkDirty(true);
        bool nowActive = GameObject.ActiveInHierarchy;
        if (wasActive != nowActive) Engine.Current.OnHierarchyActiveChanged(GameObject, nowActive);
    }

    /// <summary>Removes a destroyed object from its parent's children without any activation calls.</summary>
    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    /// <summary>
    /// A zero divisor returns the value unchanged, so an axis flattened to zero scale does not turn
    /// finite input into infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        parent.children.Remove(this);
        // The count is taken after the removal, so index is the final place: with three siblings
        // int.MaxValue clamps to 2, the end.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by name, or by a path "a/b/c" of child names.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // Each path part is matched against direct children only and the first match wins, so
            // a bare name does not reach grandchildren; FindDeep does.
            foreach (var c in t.children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds a descendant of any depth with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so a transform counts as a child of itself.
        for (var t = this; t != null; t = t.parent) if (t == other) return true;
        return false;
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // Undoes the steps of Refresh in reverse order: offset, then rotation, then scale.
        var local = Vector3.Transform(p - worldPosition, Quaternion.Inverse(worldRotation));
        return new Vector3(Div(local.X, lossyScale.X), Div(local.Y, lossyScale.Y), Div(local.Z, lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, RotationWorld);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(RotationWorld));

    /// <summary>
    /// A local delta is turned by the rotation but not scaled, so one unit along z moves one world
    /// unit even on a scaled object.
    /// </summary>
    public void Translate(Vector3 delta, bool world = false) =>
        Position += world ? delta : Vector3.Transform(delta, RotationWorld);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless world is set.</summary>
    public void Rotate(Vector3 euler, bool world = false)
    {
        var q = Rotation.Euler(euler);
        if (world) RotationWorld = q * RotationWorld;
        else LocalRotation = localRotation * q;
    }

    public void Rotate(float x, float y, float z) => Rotate(new Vector3(x, y, z));

    /// <summary>Turns the object so its forward (+z) axis points at a world point.</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        dir = Vector3.Normalize(dir);
        var u = up ?? Vector3.UnitY;
        var right = Vector3.Cross(u, dir);
        // Looking straight up with the default up vector makes the cross product zero; x then
        // serves as right and the object's up becomes -z.
        if (right.LengthSquared() < 1e-12f) right = Vector3.UnitX;
        right = Vector3.Normalize(right);
        var realUp = Vector3.Cross(dir, right);
        var m = new Matrix4x4(right.X, right.Y, right.Z, 0, realUp.X, realUp.Y, realUp.Z, 0, dir.X, dir.Y, dir.Z, 0, 0, 0, 0, 1);
        RotationWorld = Quaternion.CreateFromRotationMatrix(m);
    }

    void MarkDirty(bool notify)
    {
        // The whole subtree is flagged before any handler runs, so a handler that reads a world
        // pose here gets the new one.
        MarkDirtyRecursive();
        if (notify) NotifyChanged();
    }

    void MarkDirtyRecursive()
    {
        worldDirty = true;
        Version++;
        foreach (var c in children) c.MarkDirtyRecursive();
    }

    void NotifyChanged()
    {
        Changed?.Invoke(this);
        // Handlers must not add or remove children on the list being walked here, or the
        // enumeration throws.
        foreach (var c in children) c.NotifyChanged();
    }

    void Refresh()
    {
        if (!worldDirty) return;
        if (parent == null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
            lossyScale = localScale;
        }
        else
        {
            parent.Refresh();
            var ps = parent.lossyScale;
            // The parent's scale stretches the offset before its rotation turns it; reading the
            // parent's fields directly is valid only after the Refresh above.
            worldPosition = parent.worldPosition + Vector3.Transform(localPosition * ps, parent.worldRotation);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            // Scales multiply per axis, so the skew of a rotated child under an uneven parent
            // scale is not represented.
            lossyScale = ps * localScale;
        }
        localToWorld = Matrix4x4.CreateScale(lossyScale) * Matrix4x4.CreateFromQuaternion(worldRotation) * Matrix4x4.CreateTranslation(worldPosition);
        worldDirty = false;
    }
}
