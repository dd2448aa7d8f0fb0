using System.Numerics;

namespace KwixBird.Platform;

public enum BodyType
{
    Dynamic,
    Kinematic,
}

/// <summary>A 2D body: velocity, gravity scale and a kinematic flag (a kinematic body ignores gravity).</summary>
[DisallowMultipleComponent]
public sealed class Rigidbody2D : Component
{
    [field: SerializeField] public Vector2 Velocity { get; set; }
    [field: SerializeField] public float GravityScale { get; set; } = 1f;
    [field: SerializeField] public bool IsKinematic { get; set; }

    protected internal override void OnEnable() => Runtime.Current.Physics.AddBody(this);

    protected internal override void OnDisable() => Runtime.Current.Physics.RemoveBody(this);
}

/// <summary>A trigger shape. Contacts are reported, bodies are never pushed apart.</summary>
public abstract class Collider2D : Component
{
    [field: SerializeField] public Vector2 Offset { get; set; }
    [field: SerializeField] public bool IsTrigger { get; set; } = true;

    internal int Id { get; set; }
    internal Rigidbody2D? Body { get; set; }

    /// <summary>The body this collider moves with: on its own object or the nearest parent.</summary>
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody2D>();

    /// <summary>The world-space box around the shape (rotation is not applied to boxes).</summary>
    public abstract Rect WorldBounds { get; }

    internal Vector2 WorldCenter
    {
        get
        {
            Vector3 p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    protected internal override void OnEnable()
    {
        Body = AttachedRigidbody;
        Runtime.Current.Physics.AddCollider(this);
    }

    protected internal override void OnDisable() => Runtime.Current.Physics.RemoveCollider(this);
}

public sealed class BoxCollider2D : Collider2D
{
    [field: SerializeField] public Vector2 Size { get; set; } = Vector2.One;

    public override Rect WorldBounds
    {
        get
        {
            Vector2 c = WorldCenter;
            Vector3 s = Transform.LossyScale;
            float w = MathF.Abs(Size.X * s.X);
            float h = MathF.Abs(Size.Y * s.Y);
            return new Rect(c.X - w / 2f, c.Y - h / 2f, w, h);
        }
    }
}

public sealed class CircleCollider2D : Collider2D
{
    [field: SerializeField] public float Radius { get; set; } = 0.5f;

    public float WorldRadius
    {
        get
        {
            Vector3 s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override Rect WorldBounds
    {
        get
        {
            Vector2 c = WorldCenter;
            float r = WorldRadius;
            return new Rect(c.X - r, c.Y - r, 2f * r, 2f * r);
        }
    }
}

/// <summary>
/// Moves the bodies and reports trigger contacts. Each frame: every enabled, non-kinematic body gains
/// gravity × gravity scale × frame time of velocity, then every body moves by velocity × frame time
/// (semi-implicit Euler, so the result is the same for the same fixed step). Then every collider that moves
/// with a body is tested against every other collider; a pair that begins to overlap is reported once to the
/// components of both objects, each told of the other collider, until the pair stops overlapping.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly Runtime _world;
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private HashSet<long> _touching = [];
    private HashSet<long> _stillTouching = [];
    private readonly List<(Collider2D A, Collider2D B)> _entered = [];
    private int _nextColliderId;
    private bool _attachmentsStale;

    internal PhysicsWorld(Runtime world) => _world = world;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    internal void AddBody(Rigidbody2D body)
    {
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
        _attachmentsStale = true;
    }

    internal void RemoveBody(Rigidbody2D body)
    {
        _bodies.Remove(body);
        _attachmentsStale = true;
    }

    /// <summary>A body came or went, or an object changed parent: which body each collider moves with is looked up again.</summary>
    internal void MarkAttachmentsStale() => _attachmentsStale = true;

    internal void AddCollider(Collider2D collider)
    {
        if (collider.Id == 0)
        {
            collider.Id = ++_nextColliderId;
        }
        if (!_colliders.Contains(collider))
        {
            _colliders.Add(collider);
        }
    }

    internal void RemoveCollider(Collider2D collider) => _colliders.Remove(collider);

    internal void Compact()
    {
        _bodies.RemoveAll(static b => b.IsDestroyed);
        _colliders.RemoveAll(static c => c.IsDestroyed);
    }

    public static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            float r = ca.WorldRadius + cb.WorldRadius;
            return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) <= r * r;
        }
        if (a is CircleCollider2D circle && b is BoxCollider2D box)
        {
            return CircleBox(circle, box);
        }
        if (b is CircleCollider2D circle2 && a is BoxCollider2D box2)
        {
            return CircleBox(circle2, box2);
        }
        Rect ra = a.WorldBounds;
        Rect rb = b.WorldBounds;
        return ra.X <= rb.XMax && rb.X <= ra.XMax && ra.Y <= rb.YMax && rb.Y <= ra.YMax;
    }

    private static bool CircleBox(CircleCollider2D circle, BoxCollider2D box)
    {
        Vector2 c = circle.WorldCenter;
        Rect r = box.WorldBounds;
        float nx = Mathf.Clamp(c.X, r.X, r.XMax);
        float ny = Mathf.Clamp(c.Y, r.Y, r.YMax);
        float radius = circle.WorldRadius;
        float dx = c.X - nx;
        float dy = c.Y - ny;
        return dx * dx + dy * dy <= radius * radius;
    }

    internal void Step(float dt)
    {
        if (_attachmentsStale)
        {
            _attachmentsStale = false;
            foreach (Collider2D collider in _colliders)
            {
                collider.Body = collider.AttachedRigidbody;
            }
        }
        foreach (Rigidbody2D body in _bodies)
        {
            if (!body.Enabled || body.IsDestroyed)
            {
                continue;
            }
            if (!body.IsKinematic)
            {
                body.Velocity += Gravity * body.GravityScale * dt;
            }
            if (body.Velocity != Vector2.Zero)
            {
                body.Transform.Position += new Vector3(body.Velocity * dt, 0f);
            }
        }
        DetectContacts();
    }

    private void DetectContacts()
    {
        _stillTouching.Clear();
        _entered.Clear();
        int count = _colliders.Count;
        for (int i = 0; i < count; i++)
        {
            Collider2D a = _colliders[i];
            if (!Usable(a) || a.Body is not { } bodyA)
            {
                continue;
            }
            for (int j = 0; j < count; j++)
            {
                Collider2D b = _colliders[j];
                if (i == j || !Usable(b) || b.Body == bodyA)
                {
                    continue;
                }
                // A pair of two bodies is tested once, from the collider with the lower index.
                if (b.Body is not null && j < i)
                {
                    continue;
                }
                if (!Overlaps(a, b))
                {
                    continue;
                }
                long key = PairKey(a.Id, b.Id);
                _stillTouching.Add(key);
                if (!_touching.Contains(key))
                {
                    _entered.Add((a, b));
                }
            }
        }
        // The sets trade places rather than copy: copying one set into another allocates.
        (_touching, _stillTouching) = (_stillTouching, _touching);
        foreach ((Collider2D a, Collider2D b) in _entered)
        {
            Deliver(a.GameObject, b);
            Deliver(b.GameObject, a);
        }
    }

    private static bool Usable(Collider2D c) => c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy;

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private void Deliver(GameObject target, Collider2D other)
    {
        if (!target.ActiveInHierarchy)
        {
            return;
        }
        List<Component> components = target.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.Awoken && !c.IsDestroyed && c.TypeInfo.HasTrigger)
            {
                try
                {
                    c.OnTriggerEnter2D(other);
                }
                catch (Exception ex)
                {
                    _world.ReportError(c, "OnTriggerEnter2D", ex);
                }
            }
        }
    }
}
