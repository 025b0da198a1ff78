using System.Numerics;

namespace Kestrune.Engine;

public enum Space
{
    World = 0,
    Self = 1,
}

/// <summary>Position, rotation and scale of an object, relative to its parent, with ordered children.</summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentRef;
    internal readonly List<Transform> children = new();

    // The world matrix is worked out when asked for: a move marks only the transform itself, and a read
    // checks the chain above it. `localChanged`: the own pose changed since `world` was made;
    // `parentWorld`: the parent's `worldVersion` that `world` was made from; `checkedAt`: the
    // `changeStamp` at which `world` was last known to be good (nothing anywhere has moved since).
    bool localChanged = true;
    bool inverseDirty = true;
    int worldVersion;
    int parentWorld;
    long checkedAt = -1;

    // Bumped on every change of this transform's pose, and of the poses above a transform that holds a
    // collider (physics re-reads only what changed).
    internal int version;

    // Bumped on every pose change of any transform, of any runtime: a game only ever sees it grow, so a
    // move elsewhere costs its transforms a re-check, never a stale matrix.
    internal static long changeStamp;
    Matrix4x4 world;
    // the inverse, made for the transforms that are asked for it (most never are)
    sealed class Inverse
    {
        internal Matrix4x4 m;
    }

    Inverse? worldInverse;
    Quaternion worldRot = Quaternion.Identity;

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set
        {
            if (value == localPos) return;
            localPos = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            Ensure();
            return world.Translation;
        }
        set
        {
            // Under an unrotated, unscaled parent at (10,0,0), a world value of (12,0,0) is stored
            // as (2,0,0).
            var local = parentRef is null ? value : parentRef.InverseTransformPoint(value);
            if (local == localPos) return;
            localPos = local;
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get
        {
            Ensure();
            return worldRot;
        }
        set
        {
            var v = Quaternion.Normalize(value);
            // World rotation is parent times local, so the parent's inverse goes on the left to
            // get the local part back.
            var local = parentRef is null ? v : Quaternion.Normalize(Quaternion.Inverse(parentRef.rotation) * v);
            // held at a fixed world rotation under a parent that did not turn (bars, labels): nothing moves
            if (local == localRot) return;
            localRot = local;
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    /// <summary>Approximate world scale (product of local scales up the chain).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = localScl;
            // Multiplies axis by axis and ignores rotation: local (3,1,1) under a parent of
            // (2,1,1) gives (6,1,1).
            for (var p = parentRef; p is not null; p = p.parentRef) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Ensure();
            return world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Ensure();
            var inv = worldInverse ??= new Inverse();
            if (inverseDirty)
            {
                // A matrix with a zero scale on some axis has no inverse; the identity then leaves
                // points unchanged in InverseTransformPoint.
                if (!Matrix4x4.Invert(world, out inv.m)) inv.m = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return inv.m;
        }
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Writes both fields and marks once, where the separate setters would mark twice.
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);

    /// <summary>
    /// Rotation only, so length is kept; TransformVector also scales, and TransformPoint adds the
    /// translation. With a uniform scale of 2, a unit vector comes out with length 1 here and 2
    /// from TransformVector.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);

    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 delta, Space relativeTo = Space.Self)
    {
        // Self moves along the object's rotated axes, but in world units: scale does not stretch
        // delta.
        if (relativeTo == Space.World) position += delta;
        else position += TransformDirection(delta);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulers);
        // A quaternion product applies its right factor first. With q on the right the turn is
        // about the object's own axes, with q on the left about the world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quat.AngleAxis(angle, axis);
        // Turns the offset from the point, then the object itself by the same amount. A half turn
        // about Y around (1,0,0) takes (3,0,0) to (-1,0,0): offset (2,0,0) becomes (-2,0,0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // Closer than about 1E-6 units there is no usable direction, so the rotation is kept.
        if (d.LengthSquared() < 1E-12f) return;
        rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        // "Arm/Hand" first looks for a child named Arm, then for Hand among that child's children.
        // Names match exactly, case included; the first matching sibling wins with no
        // backtracking, and a missing step gives null.
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int cut = rest.IndexOf('/');
            var part = cut < 0 ? rest : rest[..cut];
            Transform? next = null;
            for (int i = 0; i < t.children.Count; i++)
            {
                if (part.SequenceEqual(t.children[i].gameObject.name)) { next = t.children[i]; break; }
            }
            if (next is null) return null;
            t = next;
            if (cut < 0) return t;
            rest = rest[(cut + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as its own child; SetParent needs that to refuse
        // making an object its own parent.
        for (var t = this; t is not null; t = t.parentRef)
        {
            if (t == other) return true;
        }
        return false;
    }

    public int GetSiblingIndex() => parentRef is null ? 0 : parentRef.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentRef is null) return;
        var list = parentRef.children;
        list.Remove(this);
        // Count is read after the removal, so the end is a valid place: among three children,
        // int.MaxValue clamps to 2, the last index.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // Goes backwards because each SetParent call removes the child from this list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentRef) return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException("cannot parent an object under its own descendant");
        Vector3 wp = default;
        Quaternion wr = default;
        Vector3 ws = default;
        if (worldPositionStays)
        {
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        parentRef?.children.Remove(this);
        if (collidersBelow > 0) AddCollidersAbove(parentRef, -collidersBelow);
        parentRef = newParent;
        newParent?.children.Add(this);
        if (collidersBelow > 0) AddCollidersAbove(newParent, collidersBelow);
        if (worldPositionStays)
        {
            localPos = newParent is null ? wp : newParent.InverseTransformPoint(wp);
            localRot = newParent is null ? wr : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        MarkDirty();
        // the colliders below may now move with another body
        PhysicsWorld.BodiesChanged();
        Runtime.CurrentOrNull?.OnParentChanged(gameObject);
    }

    static float Div(float a, float b) => b == 0f ? a : a / b;

    // Registered colliders on this object: a change tells the physics which ones to bring up to date.
    internal int colliderCount;

    // Registered colliders on this object and every one below it: a move walks down only toward them.
    int collidersBelow;

    // the one registered collider, when there is exactly one (most objects that have any)
    internal Collider? soleCollider;

    void MarkDirty()
    {
        version++;
        Interlocked.Increment(ref changeStamp);
        localChanged = true;
        if (colliderCount > 0) NoteColliders();
        if (collidersBelow > colliderCount) MovedAbove();
    }

    // A transform above moved: the colliders on and below this one move with it.
    void MovedAbove()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.collidersBelow == 0) continue;
            if (c.colliderCount > 0)
            {
                c.version++;
                c.NoteColliders();
            }
            if (c.collidersBelow > c.colliderCount) c.MovedAbove();
        }
    }

    static void AddCollidersAbove(Transform? from, int change)
    {
        for (var t = from; t is not null; t = t.parentRef) t.collidersBelow += change;
    }

    void NoteColliders()
    {
        if (soleCollider is { } sole)
        {
            if (!sole.queued) sole.world!.Moved(sole);
            return;
        }
        var list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { slot: >= 0 } c) c.world!.Moved(c);
        }
    }

    /// <summary>Counts a collider coming or going in the physics world.</summary>
    internal void CollidersChanged(int change)
    {
        colliderCount += change;
        AddCollidersAbove(this, change);
        soleCollider = null;
        if (colliderCount != 1) return;
        var list = gameObject.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { slot: >= 0 } c) soleCollider = c;
        }
    }

    void Ensure()
    {
        if (checkedAt == changeStamp) return;
        var p = parentRef;
        if (p is not null)
        {
            p.Ensure();
            if (p.worldVersion != parentWorld) localChanged = true;
        }
        if (localChanged) Compose(p);
        checkedAt = changeStamp;
    }

    void Compose(Transform? parent)
    {
        // scale, rotation and translation composed directly: the rotation's rows scaled, the position below them
        var local = Matrix4x4.CreateFromQuaternion(localRot);
        local.M11 *= localScl.X; local.M12 *= localScl.X; local.M13 *= localScl.X;
        local.M21 *= localScl.Y; local.M22 *= localScl.Y; local.M23 *= localScl.Y;
        local.M31 *= localScl.Z; local.M32 *= localScl.Z; local.M33 *= localScl.Z;
        local.M41 = localPos.X; local.M42 = localPos.Y; local.M43 = localPos.Z;
        if (parent is null)
        {
            world = local;
            worldRot = localRot;
            parentWorld = 0;
        }
        else
        {
            world = local * parent.world;
            worldRot = Quaternion.Normalize(parent.worldRot * localRot);
            parentWorld = parent.worldVersion;
        }
        worldVersion++;
        localChanged = false;
        inverseDirty = true;
    }

    /// <summary>Copies the local pose from another transform (template copies).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        // Only local values are taken; the world pose is rebuilt under the copy's own parent,
        // which may differ from the source's.
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        MarkDirty();
    }
}
