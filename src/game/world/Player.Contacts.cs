/*
 * Turns trigger contacts into game effects, chosen by the tag of the object met. Entering and
 * leaving share state: counters for walls, water and guards, the laser latch and the list of doors
 * in reach, so a change to one side usually needs the matching change on the other. ReachEnter and
 * ReachExit feed the reach volumes' contacts through the same two methods. Guards and bullets go
 * on to EnemyContact and BulletContact, doors to TryDoor, and the finish to ElevatorWalkIn, which
 * hands the creature over to the agent until the cabin contact starts ElevatorStanding.
 */
using System.Numerics;
using Platform;
using static GlobalSettings;

// Contacts: the creature dispatches on the other object's tag.
public sealed partial class Player
{
    public const string NotEnoughKeysText = "Not enough keys!";
    static readonly Log.Line notEnoughKeys = Log.Prebuilt(NotEnoughKeysText);

    protected override void OnTriggerEnter(Collider other)
    {
        var go = other.gameObject;
        switch (go.tag)
        {
            case Tags.Jump:
                // The landing point is the marker's first child, so a marker without children is
                // ignored.
                if (currentLimbs == Animals.Kangaroo && go.transform.childCount > 0) Jump(go.transform.GetChild(0).position);
                break;
            case Tags.PortalRange:
                {
                    var gate = go.GetComponentInParent<Portal>(true);
                    gate?.OpenRoutine();
                    break;
                }
            case Tags.Portal:
                {
                    var gate = go.GetComponent<Portal>();
                    if (gate == null) break;
                    // Stored before ChangePortal runs, because BecomeFish takes its leap point
                    // from this gate.
                    portal = gate;
                    gate.ChangePortal();
                    break;
                }
            case Tags.Laser:
                if (currentLimbs == Animals.Snake) break;
                if (currentLimbs == Animals.Bird && !birdTouchLaser) break;
                // One contact starts one death routine: the latch ignores further beams until a
                // laser is left.
                if (touchedLaser) break;
                touchedLaser = true;
                laserParticle?.Play();
                StartCoroutine(DecreaseHealthToDeath());
                break;
            case Tags.Obstacle:
                if (currentLimbs == Animals.Bird && birdFlyOverObstacles) go.GetComponent<Obstacle>()?.DisableAll();
                break;
            case Tags.Breakable:
                if (currentLimbs == Animals.Rhino || currentLimbs == Animals.Elephant) go.GetComponentInParent<Obstacle>(true)?.Break();
                break;
            case Tags.Wall:
                // Counts overlapping walls: touching two gives 2, leaving one gives 1 and nearWall
                // holds, and leaving the other gives 0 and clears it.
                nearWallCount += 1;
                if (nearWallCount >= 1) nearWall = true;
                break;
            case Tags.Collectable:
                go.GetComponent<Collectable>()?.Collect();
                break;
            case Tags.Water:
                nearWaterCount += 1;
                // Only the step from 0 to 1 sets the swimming speed, so a second overlapping water
                // volume does not set it again.
                if (nearWaterCount == 1)
                {
                    moveSpeed = 6f;
                    fishParticle?.Play();
                }
                if (currentLimbs != Animals.Fish) Die();
                break;
            case Tags.Door:
                {
                    var d = go.GetComponentInParent<Obstacle>(true);
                    if (d == null) break;
                    // Added even when no key is carried, so that KeyArrived can find the door
                    // later.
                    doorsInReach.Add(d);
                    TryDoor(d);
                    break;
                }
            case Tags.Enemy:
                EnemyContact(go);
                break;
            case Tags.TowerView:
                if (!isCamouflaged) go.GetComponentInParent<Watchtower>(true)?.HasTarget();
                break;
            case Tags.Bullet:
                BulletContact(go);
                break;
            case Tags.ElevatorInside:
                // The first step of the sequence sets enteredElevator, so a later contact does not
                // start it again.
                if (!enteredElevator) StartCoroutine(ElevatorStanding());
                break;
            case Tags.ElevatorEnter:
                ElevatorWalkIn();
                break;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        var go = other.gameObject;
        switch (go.tag)
        {
            case Tags.PortalRange:
                {
                    var gate = go.GetComponentInParent<Portal>(true);
                    gate?.CloseRoutine();
                    gate?.Rearm();
                    break;
                }
            case Tags.Laser:
                touchedLaser = false;
                break;
            case Tags.Door:
                {
                    var d = go.GetComponentInParent<Obstacle>(true);
                    // Removes one entry only, so a door still touched by another volume stays in
                    // reach.
                    if (d != null) doorsInReach.Remove(d);
                    break;
                }
            case Tags.Obstacle:
                if (currentLimbs == Animals.Bird && birdFlyOverObstacles) go.GetComponent<Obstacle>()?.EnableAll();
                break;
            case Tags.Enemy:
                // EnemyContact counts guards for the hedgehog alone, so other forms must not lower
                // the count.
                if (currentLimbs != Animals.Hedgehog) break;
                targetCountInRange -= 1;
                if (targetCountInRange <= 0) hasTarget = false;
                break;
            case Tags.TowerRange:
            case Tags.TowerView:
                go.GetComponentInParent<Watchtower>(true)?.NoTarget();
                break;
            case Tags.Wall:
                nearWallCount -= 1;
                if (nearWallCount <= 0)
                {
                    nearWall = false;
                    agent.angularSpeed = 5000f;
                }
                break;
            case Tags.Water:
                // Only the fish counts its way out: a form change inside water leaves the count as it was.
                if (currentLimbs != Animals.Fish) break;
                nearWaterCount -= 1;
                if (nearWaterCount <= 0)
                {
                    fishParticle?.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
                    moveSpeed = 3f;
                }
                break;
        }
    }

    /// <summary>Doors whose zone the creature is in (one entry per volume touching it).</summary>
    readonly List<Obstacle> doorsInReach = new(4);

    /// <summary>A locked door the creature may open sends it the first carried key.</summary>
    void TryDoor(Obstacle d)
    {
        if (scr.collectedKey < 1) return;
        door = d;
        // A dark room's door takes a key from the bat alone, and the child check guards
        // GetChild(0), since collectedKey is a separate number from the keys held here.
        if (d.locked && (!d.darkRoom || currentLimbs == Animals.Bat) && keys.childCount > 0)
            keys.GetChild(0).gameObject.GetComponent<Collectable>()?.GoToDoor(d);
    }

    /// <summary>A key has just been counted: a door whose zone the creature already stands in gets it,
    /// as it would had the key been carried in (the door only looks when the zone is entered).</summary>
    public void KeyArrived()
    {
        // The pattern skips null and destroyed doors, and the return offers one arriving key to
        // one door.
        for (int i = 0; i < doorsInReach.Count; i++)
            if (doorsInReach[i] is { isDestroyed: false } d && d.locked) { TryDoor(d); return; }
    }

    void ElevatorWalkIn()
    {
        var fin = scr.finish;
        if (fin == null) return;
        if (scr.collectedKey < fin.neededKey)
        {
            Log.Info(notEnoughKeys);
            return;
        }
        scr.joystick.gameObject.SetActive(false);
        scr.healthBar.SetActive(false);
        // From here DecreaseHealth returns at once, so bullets cost no health on the way in.
        walkingIn = true;
        fin.OpenElevator();
        if (currentLimbs != Animals.Normal) ChangeLimbs(Animals.Normal, true);
        // Set after ChangeLimbs, which may replace animator; set earlier, the flag would go to the
        // old form's model.
        animator.SetBool("Move", true);
        agent.speed = 8f;
        if (agent.enabled) agent.SetDestination(fin.inside.position);
        canMove = false;
    }
}
