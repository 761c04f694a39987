using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Platform;

// Releases played through once while the scene loads, so that the real ones allocate nothing.
public sealed partial class PhysicsWorld
{
    readonly struct BodyState
    {
        public readonly RigidBody body;
        public readonly JVector position, velocity, angularVelocity;
        public readonly JQuaternion orientation;
        public readonly MotionType motion;
        public readonly bool active;

        public BodyState(RigidBody b)
        {
            body = b; position = b.Position; orientation = b.Orientation; velocity = b.Velocity;
            angularVelocity = b.AngularVelocity; motion = b.MotionType; active = b.IsActive;
        }
    }

    readonly struct Release
    {
        public readonly IReadOnlyList<Rigidbody> pieces;
        public readonly Vector3 centre, across;
        public readonly float force, radius;
        public Release(IReadOnlyList<Rigidbody> pieces, Vector3 centre, Vector3 across, float force, float radius)
        { this.pieces = pieces; this.centre = centre; this.across = across; this.force = force; this.radius = radius; }
    }

    readonly List<Release> _releases = new();
    readonly List<BodyState> _saved = new();
    // Room for the other bodies a released group may meet besides its own pieces (floor, walls, the creature, a guard).
    const int RoomBeyond = 8;
    // How far beyond the blast a piece may land.
    const float PieceFlight = 6f;
    // How long the pieces are followed: a broken wall's pieces lie 3 s before they are put away.
    const float RehearsalSeconds = 1.5f;
    // Pieces a body outside the blast's reach may touch at once (the creature among the rubble touched 9).
    const int FarTouching = 24;
    // Spare contact objects per piece: a broken wall's pieces at rest held up to 2.2 each.
    const int ContactsPerPiece = 4;
    int _islandRoom;
    const int RehearseAfterSteps = 4;
    int _releaseWait;

    /// <summary>
    /// Kinematic <paramref name="pieces"/> that play will let fall under a blast (a breakable wall):
    /// a few steps later, every group asked for is released together through Jitter (the
    /// blast a metre from <paramref name="centre"/> along <paramref name="across"/>), then every body
    /// is put back as it was. Jitter makes its contact objects, islands and
    /// per-body contact sets the first time bodies touch and keeps them for reuse: made while the
    /// scene loads, a release in play finds them ready instead of allocating over its first frames.
    /// Runs no component code and moves no transform.
    /// </summary>
    public void PrepareRelease(IReadOnlyList<Rigidbody> pieces, Vector3 centre, Vector3 across, float blastForce, float blastRadius)
    {
        if (_closed || pieces.Count == 0) return;
        _releases.Add(new Release(pieces, centre, across, blastForce, blastRadius));
        _nudged = true;
    }

    void RehearseReleases()
    {
        if (_releases.Count == 0 || _world == null) return;
        // A few steps later than asked, so the frame a level arrives in (and its first drawing) does not
        // carry it too; play starts long after (the creature still rides up on its lift).
        if (++_releaseWait < RehearseAfterSteps) return;
        _releaseWait = 0;
        var w = _world;
        int released = 0;
        released = Rehearse(w, 1);

        // What was made is kept, and room beyond it: a piece may meet every other piece released with
        // it, an island may hold them all, and what they land on may touch them all at once.
        int room = released + RoomBeyond;
        // Whatever moves may come among the pieces later (the creature, a guard thrown into them):
        // every body has room for a handful of them, those within their reach for all of them.
        int farRoom = Math.Min(room, FarTouching);
        foreach (var b in w.RigidBodies) JitterRoom.ForBody(b, farRoom);
        for (int r = 0; r < _releases.Count; r++)
        {
            var rel = _releases[r];
            var reach = JX.ToJ(rel.centre);
            float reachSq = (rel.radius + PieceFlight) * (rel.radius + PieceFlight);
            foreach (var b in w.RigidBodies)
                if (Near(b, reach, reachSq)) JitterRoom.ForBody(b, room);
        }
        if (room > _islandRoom) { _islandRoom = room; JitterRoom.ForIslands(w, room); }
        // The pieces lying together make about two contacts each (the floor and a neighbour), and
        // more while something walks through them: room for twice that.
        JitterRoom.Spares(w, room * ContactsPerPiece, room, room);
        _releases.Clear();
    }

    /// <summary>Whether a shape of the body comes within the distance whose square is <paramref name="reachSq"/> of <paramref name="p"/>.</summary>
    static bool Near(RigidBody b, JVector p, float reachSq)
    {
        if (b.Shapes.Count == 0) return (b.Position - p).LengthSquared() <= reachSq;
        for (int i = 0; i < b.Shapes.Count; i++)
        {
            var box = b.Shapes[i].WorldBoundingBox;
            var q = JVector.Max(box.Min, JVector.Min(box.Max, p));
            if ((q - p).LengthSquared() <= reachSq) return true;
        }
        return false;
    }

    /// <summary>One run-through of every group, the blast on one side of each (0: none); returns the pieces released.</summary>
    int Rehearse(Jitter2.World w, int side)
    {
        _saved.Clear();
        for (int i = 0; i < _bodies.Count; i++) if (_bodies[i].body != null) _saved.Add(new BodyState(_bodies[i].body!));
        int released = 0;
        for (int r = 0; r < _releases.Count; r++)
        {
            var rel = _releases[r];
            for (int i = 0; i < rel.pieces.Count; i++)
            {
                var rb = rel.pieces[i];
                if (rb.world != this || rb.body == null || !rb.isKinematic) continue;
                rb.isKinematic = false;
                if (side != 0) rb.AddExplosionForce(rel.force, rel.centre + rel.across * side, rel.radius);
                released++;
            }
        }
        if (released > 0)
        {
            float dt = Time.fixedDeltaTime;
            int steps = Math.Max(1, (int)MathF.Ceiling(RehearsalSeconds / dt));
            for (int s = 0; s < steps; s++) w.Step(dt, false);
        }
        for (int r = 0; r < _releases.Count; r++)
        {
            var rel = _releases[r];
            for (int i = 0; i < rel.pieces.Count; i++)
            {
                var rb = rel.pieces[i];
                if (rb.world == this && rb.body != null && !rb.isKinematic) rb.isKinematic = true;
            }
        }
        // Every contact made since goes: the next step finds again those that still touch.
        for (int i = 0; i < _saved.Count; i++)
        {
            var st = _saved[i];
            var b = st.body;
            DropContacts(b);
            b.MotionType = st.motion;
            b.Position = st.position;
            b.Orientation = st.orientation;
            if (st.motion == MotionType.Dynamic) { b.Velocity = st.velocity; b.AngularVelocity = st.angularVelocity; }
        }
        for (int i = 0; i < _saved.Count; i++) _saved[i].body.SetActivationState(_saved[i].active);
        _saved.Clear();
        return released;
    }
}
