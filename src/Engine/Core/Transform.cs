/*
 * Stores an object's local position, rotation and scale and derives its world values through the
 * chain of parents. World setters convert back to local values, and the local setters call Touch,
 * which raises Version here and on all descendants. The cached world matrix and rotation are
 * rebuilt on the next read once their version differs. SetParent keeps child lists, scene roots,
 * caches and activation in step, so links must change through it rather than by editing a child
 * list.
 */
using System.Numerics;

namespace Prattfeld.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. World units are the
/// game's units: the camera shows 19.2 across; the host alone converts them to pixels.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    private Transform? parent;

    public Transform? Parent
    {
        get => parent;
        // Raises the activation counter but not Version, so code that relinks a live transform
        // must also call Touch, as SetParent does.
        private set { parent = value; GameObject.Runtime.ActivationEpoch++; }
    }
    public IReadOnlyList<Transform> Children => children;
    internal List<Transform> ChildList => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Changes every time this transform or one above it is set.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); } }
    /// <summary>
    /// Normalized on each write, so rounding errors don't build up when Rotate multiplies onto the
    /// old value again and again.
    /// </summary>
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    /// <summary>Rotation about the screen axis relative to the parent, in degrees.</summary>
    public float LocalAngle
    {
        get => Mathf.ZAngle(localRotation);
        // Replaces the whole local rotation, so any tilt about X or Y is lost.
        set => LocalRotation = Mathf.EulerZ(value);
    }

    // World matrix and rotation, kept until this transform or one above it changes (Version).
    private Matrix4x4 worldMatrix;
    private Quaternion worldRotation;
    /// <summary>
    /// Version starts at 0 and is never negative, so -1 forces the first read to compute.
    /// </summary>
    private int matrixVersion = -1;
    private int rotationVersion = -1;

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                // Takes the world point into the parent's space: with the parent at x = 10 and
                // scale 2, world x = 14 becomes local x = 2.
                Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>World position on the screen plane.</summary>
    public Vector2 Position2D
    {
        get { var p = Position; return new Vector2(p.X, p.Y); }
        set => Position = new Vector3(value.X, value.Y, Position.Z);
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return localRotation;
            if (rotationVersion != Version)
            {
                // Quaternion products apply the right factor first: the local turn, then the
                // parent's.
                worldRotation = Quaternion.Normalize(Parent.Rotation * localRotation);
                rotationVersion = Version;
            }
            return worldRotation;
        }
        // Removes the parent's turn: under a parent at 30 degrees, a world angle of 90 is stored
        // as 60.
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation about the screen axis, in degrees.</summary>
    public float Angle
    {
        get => Mathf.ZAngle(Rotation);
        set => Rotation = Mathf.EulerZ(value);
    }

    /// <summary>
    /// Many angle triples describe one rotation, so a read may differ from what was set: X = 120
    /// comes back as 60, with Y and Z turned by 180.
    /// </summary>
    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    /// <summary>
    /// Multiplies scales component by component up the chain and ignores rotations, so it is only
    /// approximate below a rotated, unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = localScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.localScale;
            return s;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (matrixVersion != Version)
            {
                // Matrix products run left to right, the reverse of quaternions: local first, then
                // the parent's, which refreshes its own cache on the way up.
                worldMatrix = Parent == null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;
                matrixVersion = Version;
            }
            return worldMatrix;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// Rotation only: position and scale have no effect, unlike in TransformPoint.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    public void Translate(Vector2 delta, bool worldSpace = false) => Translate(delta.ToVector3(), worldSpace);

    /// <summary>
    /// Multiplying on the right turns about the object's own axis, after any tilt it already has.
    /// </summary>
    public void Rotate(float degreesAboutScreenAxis) => LocalRotation = localRotation * Mathf.EulerZ(degreesAboutScreenAxis);

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * FromEuler(eulerDegrees);

    /// <summary>Turns so that the up axis points at a target on the screen plane.</summary>
    public void LookAt2D(Vector2 target, float offsetDegrees = -90f)
    {
        var dir = target - Position2D;
        // A target practically at this position gives no direction, so the rotation stays as it
        // is.
        if (dir.LengthSquared() < 1e-10f) return;
        // Angle 0 points along +X while up is +Y, hence the default -90: a target straight to the
        // right gives 0 - 90 = -90, which swings up onto +X.
        Angle = Mathf.Angle(dir) + offsetDegrees;
    }

    /// <summary>Turns the forward axis toward a world point (3D).</summary>
    public void LookAt(Vector3 target, Vector3? up = null)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = LookRotation(dir, up ?? Vector3.UnitY);
    }

    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        // When up is parallel to forward their cross product vanishes, so X stands in: forward +Y
        // then gives right +Z and newUp +X.
        if (right.LengthSquared() < 1e-8f) right = Vector3.Cross(Vector3.UnitX, forward);
        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        // The rows are where the X, Y and Z axes end up; they must be unit length and
        // perpendicular for the conversion to a quaternion.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Turns toward a rotation by spherical interpolation.</summary>
    public void SlerpTowards(Quaternion target, float t) => Rotation = Quaternion.Slerp(Rotation, target, Mathf.Clamp01(t));

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Starts at the new parent itself, so parenting to oneself throws too. It runs before
        // anything changes, so a refused call leaves the tree intact.
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        // Read before relinking, because all four values depend on the old parent.
        bool wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        if (Parent != null) Parent.children.Remove(this);
        else GameObject.Scene.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
            // The parent link is already set, so MoveTree only changes the scene of this subtree
            // and adds no root.
            if (parent.GameObject.Scene != GameObject.Scene) GameObject.Runtime.Scenes.MoveTree(GameObject, parent.GameObject.Scene);
        }
        else GameObject.Scene.AddRoot(GameObject);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            // World scale 2 under a parent of scale 4 gives a local scale of 0.5.
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        // Needed when the local values are kept: the new parent alone changes the world values,
        // and no setter has run to invalidate the caches.
        Touch();
        bool isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive) GameObject.Runtime.Lifecycle.HierarchyActivationChanged(GameObject, isActive);
    }

    /// <summary>
    /// A parent scale near zero can't be divided out, so the world scale is used unchanged.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    internal void DetachFromParentForDestroy()
    {
        if (Parent != null) { Parent.children.Remove(this); Parent = null; }
    }

    /// <summary>Direct child with this name.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children) if (c.GameObject.Name == name) return c;
        return null;
    }

    /// <summary>Any descendant with this name, depth first.</summary>
    public Transform? FindDeep(string name)
    {
        // A match below the first child wins over a second child with that name, since each
        // subtree is finished before the next sibling.
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    private void Touch()
    {
        // Never back to -1, the "not cached yet" mark.
        Version = Version == int.MaxValue ? 0 : Version + 1;
        GameObject.Runtime.ChangeEpoch++;
        // Descendants' world values depend on this transform, so their caches must go stale too;
        // the cost grows with the subtree.
        for (int i = 0; i < children.Count; i++) children[i].Touch();
    }

    private static Vector3 ToEuler(Quaternion q)
    {
        // Z-X-Y order as game engines use: returns degrees in [0, 360).
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        // Rounding can push the sine just past 1, where Asin returns NaN, so it is pinned to 90
        // degrees with its sign.
        float x = MathF.Abs(sinX) >= 1f ? MathF.CopySign(MathF.PI / 2, sinX) : MathF.Asin(sinX);
        float y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(x * Mathf.Rad2Deg), Wrap(y * Mathf.Rad2Deg), Wrap(z * Mathf.Rad2Deg));
    }

    /// <summary>
    /// The remainder keeps its sign, so -30 becomes 330 and 725 becomes 5.
    /// </summary>
    private static float Wrap(float deg) { deg %= 360f; return deg < 0 ? deg + 360f : deg; }

    /// <summary>
    /// The multiplication order must match the formulas in ToEuler, or angles read and written back
    /// would give another rotation.
    /// </summary>
    public static Quaternion FromEuler(Vector3 deg)
    {
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg.X * Mathf.Deg2Rad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, deg.Y * Mathf.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg.Z * Mathf.Deg2Rad);
        // Applied Z first, then X, then Y.
        return Quaternion.Normalize(qy * qx * qz);
    }
}
