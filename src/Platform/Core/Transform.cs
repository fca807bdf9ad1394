namespace Tumbleyard.Platform.Core;

/// <summary>Position, rotation and scale in a hierarchy. Every scene object has exactly one.</summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentT;
    readonly List<Transform> children = new();

    // world pose cache: the matrix chain gives positions and points (exact under scaled, turned parents);
    // rotation and lossy scale compose separately, as game engines do.
    bool dirty = true, inverseDirty = true;
    // the world matrix is this scale, turn and move one after the other (no parent scaled unevenly above a turn)
    bool plainWorld = true;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 worldScl = Vector3.One;
    Matrix4x4 worldMatrix = Matrix4x4.Identity, inverseWorld = Matrix4x4.Identity;

    /// <summary>Set whenever the pose changes (directly or through a parent); cleared by whoever consumes it.</summary>
    public bool hasChanged
    {
        get => changed;
        set
        {
            if (!value)
                for (var t = this; t is not null && t.marked; t = t.parentT) t.marked = false;
            else if (!changed) NoteChanged();
            changed = value;
        }
    }

    bool changed = true;

    // The simulated body on this object, while the physics world keeps one: its transform's changes are queued, so that the
    // world's sync looks at the bodies that were moved instead of at every body.
    internal Component? body;
    internal static readonly List<Transform> MovedBodies = new();
    // The physics write-back is running: it writes what it marks itself (or the world's next sync looks at every body).
    internal static bool HoldMovedBodies;

    void NoteChanged()
    {
        if (body is not null && !HoldMovedBodies) MovedBodies.Add(this);
    }
    // This object and everything below it are marked changed already (dirty, inverse dirty and changed): marking them again
    // can stop here. Whatever clears one of those flags clears this here and on the parents that have it.
    bool marked;

    public Transform? parent
    {
        get => parentT;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentT is not null) t = t.parentT;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int i) => children[i];
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;

    public int GetSiblingIndex() => parentT is null ? sceneObject.scene.RootIndexOf(sceneObject) : parentT.children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (parentT is null) return;
        parentT.children.Remove(this);
        parentT.children.Insert(Math.Clamp(index, 0, parentT.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Counts changes of parent anywhere (an object leaving its parent as it is destroyed too), for whoever keeps
    /// objects sorted by their hierarchy or lists of children.</summary>
    internal static int HierarchyVersion { get; private set; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentT)) return;
        HierarchyVersion++;
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Log.Error($"Cannot parent '{name}' under its own child '{newParent.name}'");
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }
        var oldScene = sceneObject.scene;
        if (parentT is null) oldScene?.RemoveRoot(sceneObject);
        else parentT.children.Remove(this);
        parentT = newParent;
        if (newParent is null) sceneObject.scene?.AddRoot(sceneObject);
        else
        {
            newParent.children.Add(this);
            if (!ReferenceEquals(newParent.sceneObject.scene, sceneObject.scene))
                sceneObject.MoveToScene(newParent.sceneObject.scene);
        }
        if (worldPositionStays)
        {
            localPos = parentT is null ? wp : parentT.InverseTransformPoint(wp);
            localRot = parentT is null ? wr : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * wr);
            var ps = parentT?.lossyScale ?? Vector3.One;
            localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
        }
        MarkDirty();
        sceneObject.ParentChanged();
    }

    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentT)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void MarkDirty()
    {
        if (marked) return;
        if (!changed) NoteChanged();
        dirty = true;
        inverseDirty = true;
        changed = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
        marked = true;
    }

    void Refresh()
    {
        if (!dirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentT is null)
        {
            worldPos = localPos; worldRot = localRot; worldScl = localScl;
            worldMatrix = local;
            plainWorld = true;
        }
        else
        {
            parentT.Refresh();
            worldScl = parentT.worldScl * localScl;
            worldRot = Quaternion.Normalize(parentT.worldRot * localRot);
            worldMatrix = local * parentT.worldMatrix;
            worldPos = worldMatrix.Translation;
            plainWorld = parentT.EvenlyScaledPlainWorld;
        }
        dirty = false;
        marked = false;
        inverseDirty = true;
    }

    ref readonly Matrix4x4 InverseWorld()
    {
        Refresh();
        if (inverseDirty)
        {
            // A zero scale has no inverse; fall back to undoing the move and the turn only.
            if (!Matrix4x4.Invert(worldMatrix, out inverseWorld))
                inverseWorld = Matrix4x4.CreateTranslation(-worldPos) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(worldRot));
            inverseDirty = false;
        }
        return ref inverseWorld;
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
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

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            localPos = parentT is null ? value : parentT.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            var v = Quaternion.Normalize(value);
            localRot = parentT is null ? v : Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * v);
            MarkDirty();
        }
    }

    /// <summary>Sets world position and rotation in one go.</summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        var v = Quaternion.Normalize(r);
        if (parentT is null) { localPos = p; localRot = v; }
        else
        {
            localPos = parentT.InverseTransformPoint(p);
            localRot = Quaternion.Normalize(Quaternion.Inverse(parentT.rotation) * v);
        }
        MarkDirty();
    }

    public Vector3 lossyScale { get { Refresh(); return worldScl; } }

    public Vector3 eulerAngles
    {
        get => Quat.ToEuler(rotation);
        set => rotation = Quat.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => Quat.ToEuler(localRot);
        set => localRotation = Quat.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Local to world, for row vectors (System.Numerics' convention).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get { Refresh(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix => InverseWorld();

    public Vector3 TransformPoint(Vector3 p) { Refresh(); return Vector3.Transform(p, worldMatrix); }
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, InverseWorld());

    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Conjugate(rotation));
    public Vector3 TransformVector(Vector3 v) { Refresh(); return Vector3.TransformNormal(v, worldMatrix); }
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, InverseWorld());

    public void Translate(Vector3 d, Space space = Space.Self)
        => position += space == Space.Self ? TransformDirection(d) : d;

    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float degrees, Space space = Space.Self)
    {
        var q = Quat.AngleAxis(degrees, axis);
        if (space == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var d = worldPoint - position;
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Quat.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>Finds a descendant by name; "a/b" walks a path of children.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string childName)
    {
        foreach (var c in children)
        {
            if (c.name == childName) return c;
            var r = c.FindDeep(childName);
            if (r is not null) return r;
        }
        return null;
    }

    public void DetachChildren()
    {
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    /// <summary>Whether a child's world matrix is its own scale, turn and move after this one's (the world matrix is plain and evenly scaled).</summary>
    bool EvenlyScaledPlainWorld => plainWorld && worldScl.X == worldScl.Y && worldScl.Y == worldScl.Z && MathF.Abs(worldScl.X) > 1e-8f;

    /// <summary>
    /// Physics write-back: the world pose becomes exactly the body's, and the local pose is worked out from the parent's
    /// pose by undoing its move, turn and scale, with no matrix inverse. Under a parent scaled unevenly (whose children
    /// may be sheared) it falls back to the general path, which marks everything below changed; false then. Otherwise the
    /// children are left for the caller to mark: the write-back knows which of them it writes itself later.
    /// </summary>
    internal bool SetWorldPoseFromPhysics(Vector3 p, Quaternion r)
    {
        var pt = parentT;
        if (pt is not null)
        {
            pt.Refresh();
            if (!pt.EvenlyScaledPlainWorld) { SetPositionAndRotation(p, r); return false; }
        }
        var v = Quaternion.Normalize(r);
        if (pt is null)
        {
            localPos = p;
            localRot = v;
            worldScl = localScl;
        }
        else
        {
            var undo = Quaternion.Conjugate(pt.worldRot);
            localPos = Vector3.Transform(p - pt.worldPos, undo) / pt.worldScl.X;
            localRot = Quaternion.Normalize(undo * v);
            worldScl = pt.worldScl * localScl;
        }
        worldPos = p;
        worldRot = v;
        // scale, turn, move: the turn's rows scaled, the move below (what multiplying the three matrices gives, bit for bit)
        var m = Matrix4x4.CreateFromQuaternion(v);
        m.M11 *= worldScl.X; m.M12 *= worldScl.X; m.M13 *= worldScl.X;
        m.M21 *= worldScl.Y; m.M22 *= worldScl.Y; m.M23 *= worldScl.Y;
        m.M31 *= worldScl.Z; m.M32 *= worldScl.Z; m.M33 *= worldScl.Z;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        worldMatrix = m;
        plainWorld = true;
        dirty = false;
        marked = false;
        inverseDirty = true;
        changed = true;
        return true;
    }

    // Where this object's body comes in the physics write-back, in the numbering `writeBackPass` names (see
    // PhysicsWorld.NumberWriteBack); only read while a numbering is made.
    internal int writeBackPass, writeBackOrder;

    internal void RemoveChildInternal(Transform c)
    {
        children.Remove(c);
        HierarchyVersion++;
    }
}
