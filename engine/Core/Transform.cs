/*
 * Stores a scene object's local position, rotation and scale and derives world values by following
 * parentTransform upwards. Local setters end in MarkDirty, which flags the cached matrices of the
 * subtree and stamps it for physics; world setters convert into the parent's space and go through
 * the local ones. Matrices are rebuilt on the next read, parent first, while world rotation and
 * scale are composed on each call. SetParent edits the link and the two child lists together,
 * refuses cycles, and bumps hierarchyVersion up both ancestor chains. Links are tested with
 * ReferenceEquals because a destroyed parent still counts as the parent.
 */
using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are derived.
/// Matrices follow System.Numerics (row vectors: <c>Vector3.Transform(p, localToWorldMatrix)</c>).
/// </summary>
public class Transform : Component, IEnumerable<Transform>
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    // Hierarchy links are followed by reference: a destroyed parent stays the parent until it is detached.
    internal Transform? parentTransform;
    /// <summary>
    /// Order here is sibling order. Each entry's parentTransform must point back at this transform,
    /// so change both sides together, as SetParent does.
    /// </summary>
    internal readonly List<Transform> children = new();
    /// <summary>
    /// Valid while worldDirty is false; read it through localToWorldMatrix, which refreshes it
    /// first.
    /// </summary>
    Matrix4x4 cachedLocalToWorld = Matrix4x4.Identity;
    bool worldDirty = true;

    /// <summary>The physics world's sync count; bumped by the world after each sync with transforms.</summary>
    internal static int physicsEpoch = 1;
    /// <summary>The sync count in which this transform or an ancestor last changed: equal to <see cref="physicsEpoch"/> means not yet synced.</summary>
    internal int physicsChange = NewTransform();
    /// <summary>Some transform changed since the physics world's last sync.</summary>
    internal static bool physicsMarked = true;
    /// <summary>
    /// Bumped when this transform's subtree changes shape: a descendant added, removed, renamed or
    /// reordered, or a component added or removed below. Animators compare it to bind paths again only then.
    /// </summary>
    internal int hierarchyVersion;

    // ---- local ----

    public Vector3 localPosition { get => localPos; set { localPos = value; MarkDirty(); } }

    /// <summary>
    /// Normalizing on each write keeps rounding errors from building up when Rotate multiplies onto
    /// the stored value again and again.
    /// </summary>
    public Quaternion localRotation { get => localRot; set { localRot = Normalized(value); MarkDirty(); } }

    public Vector3 localScale { get => localScl; set { localScl = value; MarkDirty(); } }

    /// <summary>
    /// Angles are not stored: the getter works them out from the quaternion, so it may return a
    /// different triple for the same rotation.
    /// </summary>
    public Vector3 localEulerAngles { get => Mathx.ToEuler(localRot); set => localRotation = Mathx.Euler(value); }

    // ---- world ----

    public Vector3 position
    {
        // The own scale and rotation play no part: the local position is a point in the parent's
        // space, so the parent's matrix alone carries it to the world.
        get => ReferenceEquals(parentTransform, null) ? localPos : Vector3.Transform(localPos, parentTransform.localToWorldMatrix);
        set => localPosition = ReferenceEquals(parentTransform, null) ? value : Vector3.Transform(value, parentTransform.worldToLocalMatrix);
    }

    public Quaternion rotation
    {
        // The right-hand factor applies first, so the local turn comes before the parent's. This
        // is the reverse of the matrix products below, which read left to right.
        get => ReferenceEquals(parentTransform, null) ? localRot : parentTransform.rotation * localRot;
        set => localRotation = ReferenceEquals(parentTransform, null) ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles { get => Mathx.ToEuler(rotation); set => rotation = Mathx.Euler(value); }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => ReferenceEquals(parentTransform, null) ? localScl : parentTransform.lossyScale * localScl;

    /// <summary>
    /// The setter aims Z along the value with world Y as the up hint.
    /// </summary>
    public Vector3 forward { get => Vector3.Transform(Vector3.UnitZ, rotation); set => rotation = Mathx.LookRotation(value, Vector3.UnitY); }
    /// <summary>
    /// Setting right or up replaces the whole rotation with the one that takes the world axis to
    /// the value, so any earlier roll about that axis is lost.
    /// </summary>
    public Vector3 right { get => Vector3.Transform(Vector3.UnitX, rotation); set => rotation = Mathx.FromToRotation(Vector3.UnitX, value); }
    public Vector3 up { get => Vector3.Transform(Vector3.UnitY, rotation); set => rotation = Mathx.FromToRotation(Vector3.UnitY, value); }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                // Scale, then rotate, then move. With scale 2, no rotation and position (5, 0, 0),
                // the local point (1, 0, 0) lands on (7, 0, 0).
                var m = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
                // Reading the parent's property cleans the parent first, so a clean transform has
                // clean ancestors. MarkDirty's early return depends on that.
                cachedLocalToWorld = ReferenceEquals(parentTransform, null) ? m : m * parentTransform.localToWorldMatrix;
                worldDirty = false;
            }
            return cachedLocalToWorld;
        }
    }

    /// <summary>
    /// Inverted again on each read, so keep the result when converting many points. A matrix
    /// without an inverse, such as one with a zero scale axis, gives identity and values pass
    /// through unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        // Both setters convert through the parent alone, so neither assignment disturbs the other.
        position = worldPosition;
        rotation = worldRotation;
    }

    // A dirty transform implies dirty descendants: a child recomputes only through its parent.
    void MarkDirty()
    {
        // Must come before the early return: the matrix may still be dirty from an earlier change
        // while physics has synced since, and this change needs a new stamp.
        MarkPhysicsChange();
        if (worldDirty) return;
        worldDirty = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    static int NewTransform()
    {
        // Runs from the physicsChange initializer, so a new transform starts out as changed and
        // waits for the next sync.
        physicsMarked = true;
        return physicsEpoch;
    }

    // Once this transform is marked in the current sync count, so are all its descendants.
    void MarkPhysicsChange()
    {
        if (physicsChange == physicsEpoch) return;
        physicsChange = physicsEpoch;
        physicsMarked = true;
        for (int i = 0; i < children.Count; i++) children[i].MarkPhysicsChange();
    }

    static Quaternion Normalized(Quaternion q)
    {
        // This is the squared length, so the 1e-12 limit means a length of 1e-6. Shorter input has
        // no usable direction and becomes identity; input already close to unit length is kept as
        // it is. (0, 0, 0, 2) gives 4 and is scaled to (0, 0, 0, 1).
        float l = q.LengthSquared();
        if (l < 1e-12f) return Quaternion.Identity;
        return MathF.Abs(l - 1f) < 1e-6f ? q : Quaternion.Normalize(q);
    }

    // ---- hierarchy ----

    public Transform? parent { get => parentTransform; set => SetParent(value, true); }

    public Transform root
    {
        get
        {
            var t = this;
            while (!ReferenceEquals(t.parentTransform, null)) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends.
        if ((uint)index >= (uint)children.Count) throw new ArgumentOutOfRangeException(nameof(index), "Transform.GetChild: index out of range");
        return children[index];
    }

    /// <summary>
    /// With worldPositionStays false the local values are kept, so the object moves along with its
    /// new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (isDestroyed) return;
        // A destroyed parent is treated as none. This precedes the equality test, so passing the
        // destroyed current parent detaches this transform.
        if (!ReferenceEquals(newParent, null) && newParent.isDestroyed) newParent = null;
        if (ReferenceEquals(newParent, parentTransform)) return;
        // Walks up from the new parent, starting with it, so parenting to itself is caught too. A
        // cycle would make root and the world getters loop without end.
        for (var p = newParent; !ReferenceEquals(p, null); p = p.parentTransform)
        {
            if (ReferenceEquals(p, this)) { Log.Error("Transform.SetParent: cannot parent " + name + " under itself or a descendant"); return; }
        }
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        // Captured before the links change, because these getters read through the old parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        if (!ReferenceEquals(parentTransform, null))
        {
            parentTransform.children.Remove(this);
            parentTransform.HierarchyChanged();
        }
        parentTransform = newParent;
        if (!ReferenceEquals(newParent, null))
        {
            // Added at the end, so the moved transform becomes the last sibling.
            newParent.children.Add(this);
            newParent.HierarchyChanged();
            SceneRegistry.SetSceneRecursive(owner, newParent.owner.sceneOf, newParent.owner.isTemplate);
        }
        else if (owner.isTemplate && !SceneRegistry.InTemplateBuild)
        {
            // A template part detached outside a template build becomes an ordinary object of the
            // active scene.
            SceneRegistry.SetSceneRecursive(owner, SceneManager.activeScene, false);
        }
        // Clearing the flag first stops MarkDirty from returning early, so the whole subtree is
        // flagged under its new ancestors.
        worldDirty = false;
        MarkDirty();
        if (worldPositionStays)
        {
            // These setters now convert through the new parent, giving local values that reproduce
            // the captured pose.
            position = wp;
            rotation = wr;
            // Scale is restored per axis: a world scale of 6 under a parent scale of 3 becomes a
            // local 2.
            var ps = ReferenceEquals(newParent, null) ? Vector3.One : newParent.lossyScale;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Comes last, so it runs with the links, scene and local values already in place.
        Lifecycle.RefreshActive(owner);
    }

    /// <summary>
    /// A parent scale of almost zero cannot be divided out; the world value is then used as the
    /// local one.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void DetachChildren()
    {
        // Backwards, because each SetParent call removes the child from this list; a rising index
        // would skip every second one.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    public bool IsChildOf(Transform? other)
    {
        if (ReferenceEquals(other, null)) return false;
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; !ReferenceEquals(t, null); t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of child names, "a/b/c" (inactive ones too).</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Walked as spans: a pooled animator binds its paths again each time it is shown.
        var rest = path.AsSpan();
        // Each pass consumes one name. Empty parts are skipped, so "a//b" equals "a/b" and an
        // empty path returns this transform.
        while (rest.Length > 0)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (part.Length == 0) continue;
            Transform? next = null;
            var list = current!.children;
            // Takes the first sibling with an exact, case-sensitive match and does not go back:
            // with two children named "a", "a/b" searches just the first.
            for (int i = 0; i < list.Count; i++)
                if (part.SequenceEqual(list[i].name)) { next = list[i]; break; }
            if (ReferenceEquals(next, null)) return null;
            current = next;
        }
        return current;
    }

    public int GetSiblingIndex()
    {
        if (!ReferenceEquals(parentTransform, null)) return parentTransform.children.IndexOf(this);
        return SceneRegistry.RootIndex(owner);
    }

    /// <summary>Moves this transform among its siblings (drawing order: later is on top).</summary>
    public void SetSiblingIndex(int index)
    {
        if (ReferenceEquals(parentTransform, null)) return;
        var list = parentTransform.children;
        list.Remove(this);
        // The index counts the list without this transform. In [a, b, c], moving a to 2 leaves [b,
        // c] and inserts at the end, giving [b, c, a].
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentTransform.HierarchyChanged();
    }

    /// <summary>Marks this transform and its ancestors: a path below any of them may now lead elsewhere.</summary>
    internal void HierarchyChanged()
    {
        // A move between two parents raises their common ancestors twice, so compare versions for
        // a difference, not for a step of one.
        for (var t = this; !ReferenceEquals(t, null); t = t.parentTransform) t.hierarchyVersion++;
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, localToWorldMatrix);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, worldToLocalMatrix);
    /// <summary>
    /// Rotation alone, so length is kept and scale has no effect.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));
    /// <summary>
    /// Applies rotation and scale but no translation, so the result can change length, unlike
    /// TransformDirection.
    /// </summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, worldToLocalMatrix);

    // ---- motion ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // A Self move follows this transform's axes but not its scale: (0, 0, 1) covers one world
        // unit at any scale.
        position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    /// <summary>Rotates by Euler angles in degrees (Z, then X, then Y).</summary>
    public void Rotate(Vector3 eulerAngles, Space relativeTo = Space.Self)
    {
        var q = Mathx.Euler(eulerAngles);
        // Multiplying on the right turns about the transform's own axes; on the left, below, about
        // the world axes.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) => Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var q = Mathx.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Mathx.AngleAxis(angle, axis);
        // Turns the offset from the point. From (3, 0, 0) around (1, 0, 0), 180 degrees about Y
        // turns offset (2, 0, 0) into (-2, 0, 0), ending at (-1, 0, 0).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var d = worldPosition - position;
        // A target at the same spot gives no direction, so the rotation stays as it is.
        if (d.LengthSquared() < 1e-12f) return;
        rotation = Mathx.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    // ---- children enumeration (allocation-free with foreach on Transform) ----

    public ChildEnumerator GetEnumerator() => new(this);
    /// <summary>
    /// Going through the interface boxes the struct; foreach on a Transform variable uses the
    /// public overload instead.
    /// </summary>
    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Walks the live child list by index without checking for changes. Detaching the current child
    /// inside the loop shifts the next one into its place, and it is skipped.
    /// </summary>
    public struct ChildEnumerator : IEnumerator<Transform>
    {
        readonly Transform owner;
        int index;
        internal ChildEnumerator(Transform t) { owner = t; index = -1; }
        /// <summary>
        /// Valid after MoveNext has returned true; before that the index is -1.
        /// </summary>
        public Transform Current => owner.children[index];
        object IEnumerator.Current => Current;
        public bool MoveNext() => ++index < owner.children.Count;
        public void Reset() => index = -1;
        public void Dispose() { }
    }
}
