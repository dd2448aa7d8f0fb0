/*
 * Keeps a tree of transforms in which only local values are stored; world position, angles and
 * scale are worked out on each read by recursing through the parents to the root. World setters
 * convert back through the parent alone, and SetParent changes both sides of a link together.
 */
using System.Numerics;

namespace KwixBird.Platform;

/// <summary>
/// Place of a scene object: a parent, children, and a local position, rotation (Euler angles in degrees) and scale.
/// World-space maths is 2D: world points follow the z rotation only; x and y rotations are stored and passed on.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = [];
    private Transform? _parent;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }
    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalEulerAngles { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Transform? Parent => _parent;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    /// <summary>
    /// The live list, not a copy: editing it directly would leave the child's parent link out of
    /// step.
    /// </summary>
    internal List<Transform> Children => _children;

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }
            return t;
        }
    }

    /// <summary>World rotation about the view axis, in degrees.</summary>
    public float WorldRotationZ => _parent is null ? LocalEulerAngles.Z : _parent.WorldRotationZ + LocalEulerAngles.Z;

    public Vector3 LossyScale => _parent is null ? LocalScale : _parent.LossyScale * LocalScale;

    public Vector3 Position
    {
        get => _parent is null ? LocalPosition : _parent.TransformPoint(LocalPosition);
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>
    /// Angles are added axis by axis and not wrapped: parent 270 and local 180 read as 450.
    /// </summary>
    public Vector3 EulerAngles
    {
        get => _parent is null ? LocalEulerAngles : _parent.EulerAngles + LocalEulerAngles;
        set => LocalEulerAngles = _parent is null ? value : value - _parent.EulerAngles;
    }

    /// <summary>
    /// Scales, then rotates, then moves. With position (10, 0, 0), z rotation 90 and scale 2, local
    /// (1, 0, 0) becomes (10, 2, 0).
    /// </summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Vector3 scaled = local * LossyScale;
        return Position + RotateZ(scaled, WorldRotationZ);
    }

    /// <summary>
    /// Undoes TransformPoint in reverse order; an axis with zero scale cannot be recovered and
    /// gives 0.
    /// </summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 unrotated = RotateZ(world - Position, -WorldRotationZ);
        Vector3 scale = LossyScale;
        return new Vector3(Divide(unrotated.X, scale.X), Divide(unrotated.Y, scale.Y), Divide(unrotated.Z, scale.Z));
    }

    /// <summary>Moves along the object's own axes (rotation applies, scale does not).</summary>
    public void Translate(Vector3 delta) => Position += RotateZ(delta, WorldRotationZ);

    public void Translate(float x, float y, float z) => Translate(new Vector3(x, y, z));

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
        {
            return;
        }
        // Starting at the new parent also catches parenting to itself. A cycle would make Root and
        // the world getters run without end, and checking first leaves the tree unchanged on a
        // throw.
        for (Transform? p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{GameObject.Name}' cannot become a child of its own descendant '{parent!.GameObject.Name}'.");
            }
        }
        // Read before relinking, because these getters go through the old parent.
        Vector3 worldPosition = Position;
        Vector3 worldEuler = EulerAngles;
        Vector3 worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            // These setters now convert through the new parent. Without this branch the local
            // values stay and the object may shift in the world.
            Position = worldPosition;
            EulerAngles = worldEuler;
            Vector3 parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Divide(worldScale.X, parentScale.X), Divide(worldScale.Y, parentScale.Y), Divide(worldScale.Z, parentScale.Z));
        }
        GameObject.OnParentChanged();
    }

    /// <summary>A descendant by name or by a path of names ("Child/Grandchild"), inactive ones included.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        int start = 0;
        // Allowing start to equal the length means "A/" still looks for a child of A with an empty
        // name. The first match at each level is final; same-named siblings are not tried.
        while (start <= path.Length)
        {
            int end = path.IndexOf('/', start);
            if (end < 0)
            {
                end = path.Length;
            }
            Transform? next = null;
            foreach (Transform child in current._children)
            {
                // Compares in place without cutting a substring; the length test stops "Child"
                // from matching "Childhood".
                if (string.CompareOrdinal(child.GameObject.Name, 0, path, start, end - start) == 0 && child.GameObject.Name.Length == end - start)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
            start = end + 1;
        }
        return current;
    }

    /// <summary>
    /// Turns x towards y for positive degrees: 90 takes (1, 0) to about (0, 1). Z passes through.
    /// </summary>
    internal static Vector3 RotateZ(Vector3 v, float degrees)
    {
        if (degrees == 0f)
        {
            return v;
        }
        float rad = degrees * Mathf.Deg2Rad;
        float c = MathF.Cos(rad);
        float s = MathF.Sin(rad);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    private static float Divide(float a, float b) => b == 0f ? 0f : a / b;
}
