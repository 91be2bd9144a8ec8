/*
 * Keeps an object's local pose as the real data and works out world values from it only when they
 * are read. Setters store local values and call MarkDirty, which flags the object and its
 * descendants; the next world read calls Refresh, which first brings the parents up to date. World
 * setters turn their value into a local one through the parent. Code that changes the parent must
 * call MarkDirty too, as the cached world values depend on it.
 */
using System.Numerics;

namespace Thornvale.Platform;

/// <summary>Local position, rotation and scale of a scene object, with cached world values.</summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// This and the other world values hold good only while dirty is false; read them through the
    /// properties, which refresh first.
    /// </summary>
    private Matrix4x4 world = Matrix4x4.Identity;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Vector3 worldScale = Vector3.One;
    private bool dirty = true;

    internal Transform(SceneObject owner) => Object = owner;

    public SceneObject Object { get; }

    /// <summary>Bumped whenever the world values change, so renderers can skip unchanged objects.</summary>
    public int Version { get; private set; }

    public Transform? Parent => Object.Parent?.Transform;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        // Normalised so that the matrix and the inverse rotations built from it stay pure
        // rotations.
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Rotation in degrees about x, y and z, applied in the order z, x, y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return worldPosition; }
        set
        {
            var parent = Parent;
            if (parent == null) LocalPosition = value;
            else
            {
                // Undoes the parent's scale, rotation and position together. With an unrotated
                // parent at x 10 and scale 2, world x 14 becomes local x 2.
                Matrix4x4.Invert(parent.LocalToWorld, out var inverse);
                LocalPosition = Vector3.Transform(value, inverse);
            }
        }
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set
        {
            var parent = Parent;
            // World rotation is parent times local, so the parent's inverse goes on the left.
            // Under a parent turned 90 degrees about y, a world turn of 120 is stored as 30.
            LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
        }
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    public Vector3 LossyScale
    {
        get { Refresh(); return worldScale; }
    }

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return world; }
    }

    // The engine's forward is +z, right +x, up +y.
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Points take scale, rotation and position; TransformDirection below takes only rotation, so a
    /// direction keeps its length.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(LocalToWorld, out var inverse);
        return Vector3.Transform(worldPoint, inverse);
    }

    public Vector3 InverseTransformDirection(Vector3 direction) =>
        Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Turns the forward axis towards a world point; nothing when the point is here.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // The limit is on the squared length, so targets nearer than about 0.000001 units are
        // ignored; so short a vector gives no usable direction.
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    /// <summary>
    /// The new turn is multiplied on the right, so it is about the object's own axes, not the
    /// parent's.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.FromEuler(eulerDegrees);

    public void Translate(Vector3 worldOffset) => Position += worldOffset;

    /// <summary>Takes another transform's local pose without walking children (used while copying trees).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        // Only this transform is flagged, and the scene's change counter is not touched.
        // Descendants with cached world values would keep them, which is no concern for new
        // copies, as transforms start out dirty.
        dirty = true;
        Version++;
    }

    internal void MarkDirty()
    {
        var scene = Object.Scene;
        if (scene != null) scene.TransformChanges++;
        // Refreshing a child refreshes its parents first, so below a dirty object the descendants
        // are already dirty and the walk can stop. Clearing the flag anywhere but in Refresh would
        // break this.
        if (dirty) { Version++; return; }
        dirty = true;
        Version++;
        var children = Object.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].Transform.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale, then
        // rotation, then translation. A point at x 1 with scale 2 and position x 5 lands at 7.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                    Matrix4x4.CreateTranslation(localPosition);
        var parent = Parent;
        if (parent == null)
        {
            world = local;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // Reading the parent's matrix refreshes it if needed, and so on up to the root.
            world = local * parent.LocalToWorld;
            // Quaternions combine the other way round from the matrices: the right operand acts
            // first. Normalising keeps rounding errors from growing down a deep tree.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
            // Multiplied axis by axis without regard to rotation, so under a turned child of an
            // unevenly scaled parent it only approximates what the matrix does.
            worldScale = parent.LossyScale * localScale;
        }
        worldPosition = world.Translation;
        dirty = false;
    }
}
