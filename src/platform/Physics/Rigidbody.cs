using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

/// <summary>How a force given to a rigid body is turned into a change of motion.</summary>
public enum ForceMode
{
    /// <summary>A force over one physics step, in newtons (mass counts).</summary>
    Force,
    /// <summary>Like Force, but mass does not count.</summary>
    Acceleration,
    /// <summary>An instant push, in newton seconds (mass counts).</summary>
    Impulse,
    /// <summary>An instant change of velocity (mass does not count).</summary>
    VelocityChange,
}

/// <summary>
/// Makes its object fall and fly under the physics world. The colliders of the object and of its
/// children become the body's shape; after each physics step the body places the object
/// (unless kinematic, when the transform places the body). Only for what really falls or flies:
/// pieces of a broken wall, thrown things.
/// </summary>
public sealed class Rigidbody : Component
{
    [SerializeField] float _mass = 1f;
    [SerializeField] bool _isKinematic;
    [SerializeField] bool _useGravity = true;
    [SerializeField] float _friction = 0.6f;
    [SerializeField] float _bounciness;
    [SerializeField] float _drag;
    [SerializeField] float _angularDrag = 0.05f;

    internal PhysicsWorld? world;
    internal int worldIndex = -1;
    internal RigidBody? body;
    internal readonly List<Collider> colliders = new();
    internal int syncedVersion = int.MinValue;
    internal Vector3 lastPos;
    internal Quaternion lastRot;
    Vector3 _velocity, _angularVelocity; // kept while out of the world

    public float mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass must be a positive number.");
            _mass = value;
            if (body != null) RefreshMass();
        }
    }

    /// <summary>Kinematic bodies are placed by their transform and push dynamic bodies; forces do nothing to them.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (body == null) return;
            world!.Nudge();
            body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            else { RefreshMass(); body.SetActivationState(true); }
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (body != null) { body.AffectedByGravity = value; body.SetActivationState(true); world!.Nudge(); } }
    }

    /// <summary>Sliding resistance against what the body touches (0 = ice).</summary>
    public float friction
    {
        get => _friction;
        set { _friction = MathF.Max(0f, value); if (body != null) body.Friction = _friction; }
    }

    /// <summary>0 = no bounce, 1 = fully elastic.</summary>
    public float bounciness
    {
        get => _bounciness;
        set { _bounciness = Math.Clamp(value, 0f, 1f); if (body != null) body.Restitution = _bounciness; }
    }

    /// <summary>Air resistance: velocity lost per second, as a rate (0 = none).</summary>
    public float drag
    {
        get => _drag;
        set { _drag = MathF.Max(0f, value); ApplyDamping(); }
    }

    /// <summary>Spin lost per second, as a rate.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); }
    }

    void ApplyDamping()
    {
        if (body == null) return;
        // Jitter damps once per step by a factor; a rate d over a step dt keeps 1 / (1 + d dt).
        float dt = Time.fixedDeltaTime;
        body.Damping = (1f - 1f / (1f + _drag * dt), 1f - 1f / (1f + _angularDrag * dt));
    }

    /// <summary>World velocity in units per second.</summary>
    public Vector3 velocity
    {
        get => body != null ? JX.ToV(body.Velocity) : _velocity;
        set
        {
            _velocity = value;
            if (body != null && !_isKinematic) { body.Velocity = JX.ToJ(value); world!.Nudge(); }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 angularVelocity
    {
        get => body != null ? JX.ToV(body.AngularVelocity) : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (body != null && !_isKinematic) { body.AngularVelocity = JX.ToJ(value); world!.Nudge(); }
        }
    }

    /// <summary>The body's position as the physics world knows it.</summary>
    public Vector3 position => body != null ? JX.ToV(body.Position) : transform.position;
    public Quaternion rotation => body != null ? JX.ToQ(body.Orientation) : transform.rotation;

    /// <summary>At rest and left alone by the solver until something touches it.</summary>
    public bool IsSleeping() => body != null && !body.IsActive;

    public void WakeUp()
    {
        _joinAsleep = false; sleepPending = 0;
        if (body == null) return;
        body.SetActivationState(true);
        world!.Nudge();
    }

    /// <summary>Puts the body to sleep; called before it joins the world, it joins asleep (a piece waiting to be knocked loose).</summary>
    public void Sleep()
    {
        if (body == null) { _joinAsleep = true; return; }
        body.SetActivationState(false);
    }

    bool _joinAsleep;
    internal int sleepPending;
    const int SettleSteps = 10;

    protected internal override void OnEnable()
    {
        var w = gameObject.scene?.physics;
        if (w == null) { Log.Warning($"Rigidbody on '{gameObject.name}' has no scene; it stays out of physics."); return; }
        w.AddBody(this);
    }

    protected internal override void OnDisable() => world?.RemoveBody(this);

    /// <summary>Pushes the body at its centre.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic()) return;
        var j = JX.ToJ(ToImpulse(force, mode));
        body!.ApplyImpulse(j, true);
        world!.Nudge();
    }

    /// <summary>Pushes the body at a world point, which also makes it spin.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic()) return;
        var j = JX.ToJ(ToImpulse(force, mode));
        var p = JX.ToJ(position);
        body!.ApplyImpulse(j, p, true);
        world!.Nudge();
    }

    /// <summary>
    /// A blast at <paramref name="explosionPosition"/>: the body is pushed away from it at the point of
    /// its colliders nearest to the blast, with a strength falling off linearly to nothing at
    /// <paramref name="explosionRadius"/> (a radius of 0 pushes at full strength at any distance).
    /// <paramref name="upwardsModifier"/> lowers the apparent blast centre for the direction, so the
    /// pieces also lift.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!IsDynamic()) return;
        Vector3 point = position;
        float best = float.PositiveInfinity;
        for (int i = 0; i < colliders.Count; i++)
        {
            var cp = colliders[i].ClosestPoint(explosionPosition);
            float d = Vector3.DistanceSquared(cp, explosionPosition);
            if (d < best) { best = d; point = cp; }
        }
        float dist = Vector3.Distance(point, explosionPosition);
        if (explosionRadius > 0f && dist > explosionRadius) return;
        float falloff = explosionRadius > 0f ? 1f - dist / explosionRadius : 1f;
        var from = explosionPosition - new Vector3(0f, upwardsModifier, 0f);
        var dir = point - from;
        if (dir.LengthSquared() < 1e-10f) dir = position - from;
        if (dir.LengthSquared() < 1e-10f) dir = Vector3.UnitY;
        dir = Vector3.Normalize(dir);
        AddForceAtPosition(dir * (explosionForce * falloff), point, mode);
    }

    bool IsDynamic() => body != null && !_isKinematic;

    Vector3 ToImpulse(Vector3 f, ForceMode mode) => mode switch
    {
        ForceMode.Force => f * Time.fixedDeltaTime,
        ForceMode.Acceleration => f * (_mass * Time.fixedDeltaTime),
        ForceMode.Impulse => f,
        _ => f * _mass,
    };

    // ---- world side ----
    internal void CreateBody(Jitter2.World w)
    {
        var b = w.CreateRigidBody();
        b.Tag = this;
        b.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = _useGravity;
        b.Friction = _friction;
        b.Restitution = _bounciness;
        body = b;
        ApplyDamping();
        lastPos = transform.position;
        lastRot = transform.rotation;
        b.Position = JX.ToJ(lastPos);
        b.Orientation = JX.ToJ(lastRot);
        syncedVersion = transform.version;
        RefreshMass();
        if (!_isKinematic)
        {
            b.Velocity = JX.ToJ(_velocity);
            b.AngularVelocity = JX.ToJ(_angularVelocity);
        }
        // Placing the body and giving it shapes wake it, and Jitter should meet what it rests on
        // while the level loads: the world lets it settle a few steps, then puts it to sleep.
        if (_joinAsleep) { _joinAsleep = false; sleepPending = SettleSteps; }
    }

    internal void ForgetBody(bool keepMotion)
    {
        if (sleepPending > 0) { sleepPending = 0; _joinAsleep = true; }
        if (keepMotion && body != null)
        {
            _velocity = JX.ToV(body.Velocity);
            _angularVelocity = JX.ToV(body.AngularVelocity);
        }
        body = null;
    }

    internal void RefreshMass()
    {
        if (body == null || _isKinematic) return;
        world?.Nudge();
        // Shapes give the inertia's form; the designer's mass scales it.
        if (body.Shapes.Count > 0) body.SetMassInertia(_mass);
        else body.SetMassInertia(JSymmetricMatrix.Identity, _mass, false);
    }
}
