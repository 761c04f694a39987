using System.Numerics;

namespace Platform;

public enum ParticleShape
{
    /// <summary>From the centre (no shape): along the system's forward (+z).</summary>
    Point,
    /// <summary>From inside a sphere of <c>shapeRadius</c>, outwards in every direction.</summary>
    Sphere,
    /// <summary>The half of the sphere in front of the system (+z).</summary>
    Hemisphere,
    /// <summary>From a disc of <c>shapeRadius</c> facing +z, spreading by <c>shapeAngle</c> degrees.</summary>
    Cone,
    /// <summary>From a ring of <c>shapeRadius</c> in the xy plane, outwards in that plane.</summary>
    Circle,
    /// <summary>From inside a box of <c>shapeBoxSize</c>, along +z.</summary>
    Box,
}

public enum ParticleSystemSimulationSpace { Local = 0, World = 1 }

public enum ParticleSystemStopBehavior { StopEmittingAndClear = 0, StopEmitting = 1 }

/// <summary>A number of particles emitted at once, <see cref="time"/> seconds into each cycle.</summary>
public struct ParticleBurst
{
    public float time;
    public int count;
    /// <summary>How many times it fires per cycle (at least 1), <see cref="interval"/> seconds apart.</summary>
    public int cycles;
    public float interval;

    public ParticleBurst(float time, int count) { this.time = time; this.count = count; cycles = 1; interval = 0.01f; }
}

/// <summary>
/// A particle effect, simulated without a window: emission over time and over distance,
/// bursts, a spawn shape, gravity, drag, and a linear colour and size fade over each
/// particle's life. Particles live in a pooled array, so a warmed-up system allocates nothing.
/// Directions follow the system's object: shapes emit along its forward (+z), so an effect
/// that should rise is turned with Euler (-90, 0, 0).
/// </summary>
public sealed class ParticleSystem : Component
{
    // ---- main ----
    /// <summary>Seconds of one emission cycle.</summary>
    public float duration = 1f;
    public bool loop = true;
    public bool playOnAwake = true;
    public float startDelay;
    public float startLifetime = 1f;
    public float startSpeed = 2f;
    public float startSize = 0.2f;
    public Color startColor = Color.white;
    /// <summary>0..1: start speed and size of each particle vary by up to this fraction.</summary>
    public float variation = 0.25f;
    /// <summary>Times the world's gravity (9.81 down).</summary>
    public float gravityModifier;
    /// <summary>Fraction of the speed lost per second.</summary>
    public float drag;
    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public float simulationSpeed = 1f;
    public bool useUnscaledTime;
    public int maxParticles = 1000;
    // ---- emission ----
    public float rateOverTime = 10f;
    /// <summary>Particles per world unit the system moves.</summary>
    public float rateOverDistance;
    public List<ParticleBurst> bursts = new();
    // ---- shape ----
    public ParticleShape shape = ParticleShape.Cone;
    public float shapeRadius = 0.25f;
    /// <summary>Cone spread in degrees.</summary>
    public float shapeAngle = 25f;
    /// <summary>1 = anywhere inside the volume, 0 = only on its surface.</summary>
    public float shapeRadiusThickness = 1f;
    public Vector3 shapeBoxSize = Vector3.One;
    // ---- over lifetime ----
    /// <summary>Colour multiplier at the end of a particle's life (alpha 0 = fade out).</summary>
    public Color endColor = new(1f, 1f, 1f, 0f);
    public bool colorOverLifetime = true;
    /// <summary>Size multiplier at the end of a particle's life.</summary>
    public float endSize = 1f;
    public bool sizeOverLifetime;
    /// <summary>Optional: tints the particles and can make them unlit/lit; null = plain soft dots.</summary>
    public Material? material;
    /// <summary>Seed of this system's own random source (set before playing for a fixed look).</summary>
    public uint randomSeed;

    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public float startSize;
        public Color startColor;
        public float startLifetime;
        public float age;
        public float remainingLifetime => startLifetime - age;
        /// <summary>0 when born .. 1 when gone.</summary>
        public float normalizedAge => startLifetime > 0 ? age / startLifetime : 1f;
    }

    Particle[] _pool = Array.Empty<Particle>();
    int _count;
    bool _playing, _emitting, _paused;
    float _time, _delayLeft, _emitAccum, _distanceAccum;
    int[] _burstFired = Array.Empty<int>();
    Vector3 _lastPosition;
    bool _hasLastPosition;
    uint _rng;
    const uint FirstSeed = 0x9E3779B9u;
    static uint _seedCounter = FirstSeed;
    // Each world hands out the same seeds in the same order, so a replayed level looks the same.
    static ParticleSystem() => Engine.RegisterReset(static () => _seedCounter = FirstSeed);
    static readonly List<ParticleSystem> _family = new();

    internal int registrySlot = -1;

    public bool isPlaying => _playing && !_paused;
    public bool isEmitting => _emitting && !_paused;
    public bool isPaused => _paused;
    public bool isStopped => !_playing && !_paused && _count == 0;
    public bool isAlive => _playing || _count > 0;
    public int particleCount => _count;
    /// <summary>Seconds into the current cycle.</summary>
    public float time => _time;

    /// <summary>The living particles (read-only; positions in world space, or local space when simulating locally).</summary>
    public ReadOnlySpan<Particle> particles => new(_pool, 0, _count);

    public Color EvaluateColor(in Particle p) =>
        colorOverLifetime ? p.startColor * Color.Lerp(Color.white, endColor, p.normalizedAge) : p.startColor;

    public float EvaluateSize(in Particle p) =>
        sizeOverLifetime ? p.startSize * MathX.Lerp(1f, endSize, p.normalizedAge) : p.startSize;

    // ---- control ----
    /// <summary>Starts emitting (or resumes a paused system). Children's systems too unless told otherwise.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForFamily(FamilyCall.Play); return; }
        _awakePlayPending = false;
        RestLateUpdate(false);
        if (_paused) { _paused = false; return; }
        if (_playing && _emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0f;
        _delayLeft = startDelay;
        _emitAccum = 0f;
        _distanceAccum = 0f;
        _hasLastPosition = false;
        ResetBursts();
        if (_rng == 0) _rng = randomSeed != 0 ? randomSeed : NextSeed();
        Reserve();
    }

    /// <summary>
    /// Room for what the settings will keep alive, so the pool does not grow mid-effect. Playing
    /// makes it; a scene makes it ahead for the systems play will show, so a first effect in play
    /// allocates nothing.
    /// </summary>
    public void Reserve()
    {
        // Emission by distance is counted at the pace of the fastest thing an effect follows here.
        const float FastestMetresPerSecond = 12f;
        float perSecond = MathF.Max(rateOverTime, 0f) + MathF.Max(rateOverDistance, 0f) * FastestMetresPerSecond;
        int expect = (int)MathF.Ceiling(perSecond * MathF.Max(startLifetime, 0f) * 1.25f) + 4;
        // A burst may be played again before its last particles die (coins picked up in a row): room for a few.
        const int OverlappingPlays = 3;
        for (int i = 0; i < bursts.Count; i++) expect += Math.Max(0, bursts[i].count) * Math.Max(1, bursts[i].cycles) * OverlappingPlays;
        expect = Math.Min(expect, maxParticles);
        if (_pool.Length < expect) Array.Resize(ref _pool, expect);
        if (_burstFired.Length < bursts.Count) _burstFired = new int[bursts.Count];
    }

    /// <summary>Stops emitting; the living particles finish their lives, or vanish with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            ForFamily(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear ? FamilyCall.StopAndClear : FamilyCall.Stop);
            return;
        }
        _awakePlayPending = false;
        _playing = false;
        _emitting = false;
        _paused = false;
        if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) _count = 0;
    }

    /// <summary>Removes every living particle; playing state is unchanged.</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForFamily(FamilyCall.Clear); return; }
        _count = 0;
    }

    public void Pause(bool withChildren = true)
    {
        if (withChildren) { ForFamily(FamilyCall.Pause); return; }
        if (_playing || _count > 0) _paused = true;
    }

    /// <summary>Emits <paramref name="count"/> particles now, playing or not.</summary>
    public void Emit(int count)
    {
        if (_rng == 0) _rng = randomSeed != 0 ? randomSeed : NextSeed();
        var m = transform.localToWorldMatrix;
        var rot = transform.rotation;
        for (int i = 0; i < count; i++) Spawn(in m, rot);
    }

    // What a call on the whole family does to each member. Not delegates: a lambda's cached
    // delegate is made the first time it runs, which would be the first effect stopped in play.
    enum FamilyCall { Play, Stop, StopAndClear, Clear, Pause }

    void ForFamily(FamilyCall call)
    {
        // The shared buffer is taken before the calls, which never recurse into a family walk.
        gameObject.GetComponentsInChildren(false, _family);
        int n = _family.Count;
        for (int i = 0; i < n; i++)
        {
            var p = _family[i];
            switch (call)
            {
                case FamilyCall.Play: p.Play(false); break;
                case FamilyCall.Stop: p.Stop(false, ParticleSystemStopBehavior.StopEmitting); break;
                case FamilyCall.StopAndClear: p.Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear); break;
                case FamilyCall.Clear: p.Clear(false); break;
                case FamilyCall.Pause: p.Pause(false); break;
            }
        }
        _family.Clear();
    }

    void ResetBursts()
    {
        if (_burstFired.Length < bursts.Count) _burstFired = new int[bursts.Count];
        Array.Clear(_burstFired);
    }

    static uint NextSeed()
    {
        _seedCounter = _seedCounter * 1664525u + 1013904223u;
        return _seedCounter == 0 ? 1u : _seedCounter;
    }

    // Play-on-awake waits for the first step after showing, so code that adds a system and then
    // sets it up (playOnAwake = false, a burst) gets what it set up.
    bool _awakePlayPending;

    protected internal override void OnEnable()
    {
        RenderRegistry.particleSystems.Add(this);
        _awakePlayPending = true;
    }

    protected internal override void OnDisable()
    {
        RenderRegistry.particleSystems.Remove(this);
        _awakePlayPending = false;
        Stop(false, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    // ---- simulation ----
    protected internal override void LateUpdate()
    {
        if (_awakePlayPending)
        {
            _awakePlayPending = false;
            if (playOnAwake && !_playing) Play(false);
        }
        // Idle (or paused): the frame passes it by until it plays or a particle is made.
        if ((!_playing && _count == 0) || _paused) { RestLateUpdate(true); return; }
        float dt = (useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime) * simulationSpeed;
        if (dt <= 0f) return;
        Simulate(dt);
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds (the frame's step).</summary>
    public void Simulate(float dt)
    {
        UpdateParticles(dt);
        if (_emitting) Emission(dt);
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    void Emission(float dt)
    {
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
        }
        var tr = transform;
        var m = tr.localToWorldMatrix;
        var rot = tr.rotation;
        Vector3 pos = m.Translation;

        float t0 = _time, t1 = _time + dt;
        _emitAccum += rateOverTime * dt;
        if (rateOverDistance > 0f)
        {
            if (_hasLastPosition) _distanceAccum += Vector3.Distance(pos, _lastPosition) * rateOverDistance;
            _lastPosition = pos;
            _hasLastPosition = true;
        }
        int n = (int)_emitAccum + (int)_distanceAccum;
        _emitAccum -= (int)_emitAccum;
        _distanceAccum -= (int)_distanceAccum;
        for (int i = 0; i < n; i++) Spawn(in m, rot);

        FireBursts(t0, MathF.Min(t1, duration), in m, rot);
        _time = t1;
        if (_time >= duration)
        {
            if (loop)
            {
                while (_time >= duration && duration > 0f)
                {
                    _time -= duration;
                    ResetBursts();
                    FireBursts(-1e-6f, _time, in m, rot);
                }
                if (duration <= 0f) _time = 0f;
            }
            else
            {
                _time = duration;
                _emitting = false;
            }
        }
    }

    void FireBursts(float from, float to, in Matrix4x4 m, Quaternion rot)
    {
        if (_burstFired.Length < bursts.Count) Array.Resize(ref _burstFired, bursts.Count);
        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            int cycles = Math.Max(1, burst.cycles);
            while (_burstFired[b] < cycles)
            {
                float at = burst.time + _burstFired[b] * MathF.Max(burst.interval, 0f);
                // A burst at time 0 fires on the very first step.
                if (!(at <= to && (at > from || (at == 0f && from <= 0f)))) break;
                _burstFired[b]++;
                for (int i = 0; i < burst.count; i++) Spawn(in m, rot);
            }
        }
    }

    void UpdateParticles(float dt)
    {
        Vector3 g = new(0f, -9.81f * gravityModifier * dt, 0f);
        if (simulationSpace == ParticleSystemSimulationSpace.Local && g != Vector3.Zero)
            g = Vector3.Transform(g, Quaternion.Inverse(transform.rotation));
        float keep = drag > 0f ? MathF.Max(0f, 1f - drag * dt) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                // Swap the last living one in and look at this slot again.
                _pool[i] = _pool[--_count];
                i--;
                continue;
            }
            p.velocity = (p.velocity + g) * keep;
            p.position += p.velocity * dt;
        }
    }

    void Spawn(in Matrix4x4 m, Quaternion rot)
    {
        if (_count >= maxParticles || startLifetime <= 0f) return;
        if (_count == _pool.Length)
        {
            int cap = Math.Min(maxParticles, Math.Max(16, _pool.Length * 2));
            Array.Resize(ref _pool, cap);
        }
        ShapePoint(out var local, out var dir);
        if (_count == 0) RestLateUpdate(false);
        ref var p = ref _pool[_count++];
        float vary = Math.Clamp(variation, 0f, 1f);
        float speed = startSpeed * (1f + vary * (Rand01() * 2f - 1f));
        if (simulationSpace == ParticleSystemSimulationSpace.World)
        {
            p.position = Vector3.Transform(local, m);
            p.velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.position = local;
            p.velocity = dir * speed;
        }
        p.startSize = startSize * (1f + vary * (Rand01() * 2f - 1f));
        p.startColor = startColor;
        p.startLifetime = startLifetime;
        p.age = 0f;
    }

    void ShapePoint(out Vector3 pos, out Vector3 dir)
    {
        float r = shapeRadius;
        float inner = 1f - Math.Clamp(shapeRadiusThickness, 0f, 1f);
        switch (shape)
        {
            case ParticleShape.Sphere:
            case ParticleShape.Hemisphere:
            {
                dir = RandomUnit();
                if (shape == ParticleShape.Hemisphere && dir.Z < 0) dir.Z = -dir.Z;
                float k = MathF.Cbrt(inner * inner * inner + (1f - inner * inner * inner) * Rand01());
                pos = dir * (r * k);
                return;
            }
            case ParticleShape.Cone:
            {
                float a = Rand01() * MathF.Tau;
                float k = MathF.Sqrt(inner * inner + (1f - inner * inner) * Rand01());
                float cx = MathF.Cos(a) * k, cy = MathF.Sin(a) * k;
                pos = new Vector3(cx * r, cy * r, 0f);
                float spread = MathF.Sin(Math.Clamp(shapeAngle, 0f, 90f) * MathX.Deg2Rad);
                // With no base radius the spread is random inside the cone.
                if (r <= 1e-6f) { float ka = MathF.Sqrt(Rand01()); cx = MathF.Cos(a) * ka; cy = MathF.Sin(a) * ka; }
                dir = Vector3.Normalize(new Vector3(cx * spread, cy * spread, MathF.Cos(Math.Clamp(shapeAngle, 0f, 90f) * MathX.Deg2Rad * MathF.Sqrt(cx * cx + cy * cy))));
                return;
            }
            case ParticleShape.Circle:
            {
                float a = Rand01() * MathF.Tau;
                dir = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                float k = MathF.Sqrt(inner * inner + (1f - inner * inner) * Rand01());
                pos = dir * (r * k);
                return;
            }
            case ParticleShape.Box:
                pos = new Vector3((Rand01() - 0.5f) * shapeBoxSize.X, (Rand01() - 0.5f) * shapeBoxSize.Y, (Rand01() - 0.5f) * shapeBoxSize.Z);
                dir = MathX.Forward;
                return;
            default:
                pos = Vector3.Zero;
                dir = MathX.Forward;
                return;
        }
    }

    Vector3 RandomUnit()
    {
        float z = Rand01() * 2f - 1f;
        float a = Rand01() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    float Rand01()
    {
        // xorshift32: cheap, and this system's own so effects never shift the game's random stream.
        uint x = _rng;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _rng = x == 0 ? 1u : x;
        return (x >> 8) * (1f / 16777216f);
    }
}
