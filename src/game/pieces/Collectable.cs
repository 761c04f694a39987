using System.Numerics;
using Platform;
using StandardAssets;
using static GlobalSettings;

/// <summary>A coin or a key. Touched, it flies into the player and is counted; keys later fly on into locked doors.</summary>
public sealed class Collectable : Component
{
    public Collectables type;
    public List<GameObject> gameObjects = new();
    Transform myTransform = null!;
    bool triggered;
    bool rotate;
    float waitTime;
    float elapsedTime;
    Vector3 startPos;
    Vector3 endPos;

    public bool isTriggered => triggered;
    public bool isRotating => rotate;

    protected override void OnValidate()
    {
        VariantChildren.Show(gameObjects, type);
    }

    protected override void Start()
    {
        myTransform = transform;
        rotate = scr.rotateCollectables;
        // A key's flight to a door may start from the last step of its flight to the creature.
        for (int i = type == Collectables.Key ? 2 : 1; i > 0; i--) flights.Add(new Flight());
    }

    protected override void Update()
    {
        if (rotate) myTransform.Rotate(MathX.Up, 50f * Time.deltaTime);
    }

    public void Collect()
    {
        if (triggered) return;
        triggered = true;
        StartCoroutine(GoToTarget());
    }

    /// <summary>The pickup flight: into the creature in 0.25 s, shrinking, then counted and put away.</summary>
    Flight GoToTarget() => RoutineSteps.Free(flights).ToPlayer(this);

    // The flights as reusable steps, made with the piece: a pickup in play allocates nothing.
    readonly List<Flight> flights = new(1);

    /// <summary>A carried key flies from the player into a locked door.</summary>
    public void GoToDoor(Obstacle door)
    {
        gameObject.SetActive(true);
        StartCoroutine(GoToDoorRoutine(door));
    }

    Flight GoToDoorRoutine(Obstacle door) => RoutineSteps.Free(flights).ToDoor(this, door);

    sealed class Flight : RoutineSteps
    {
        const int Begin = 0, Fly = 1, Arrived = 2;
        Collectable c = null!;
        Obstacle? door;

        public Flight ToPlayer(Collectable piece) { c = piece; door = null; return this; }
        public Flight ToDoor(Collectable piece, Obstacle d) { c = piece; door = d; return this; }

        protected override bool Next()
        {
            var t = c.myTransform;
            switch (step)
            {
                case Begin:
                    if (door == null) BeginToPlayer(); else BeginToDoor(door);
                    step = Fly;
                    goto case Fly;
                case Fly:
                    Current = null;
                    if (c.elapsedTime < c.waitTime)
                    {
                        if (door == null)
                        {
                            float k = Math.Clamp(c.elapsedTime / c.waitTime, 0f, 1f);
                            t.position = MathX.Lerp(c.startPos, scr.player.collectPoint.position, k);
                            t.localScale = MathX.Lerp(Vector3.One, Vector3.Zero, k);
                        }
                        else t.position = MathX.Lerp(c.startPos, c.endPos, c.elapsedTime / c.waitTime);
                        c.elapsedTime += Time.deltaTime;
                        return true;
                    }
                    if (door == null) t.position = scr.player.collectPoint.position;
                    else
                    {
                        t.position = c.endPos;
                        door.UnLock();
                    }
                    step = Arrived;
                    return true;
                case Arrived:
                    if (door == null) c.Counted(); else c.Spent();
                    break;
            }
            door = null;
            return false;
        }

        void BeginToPlayer()
        {
            c.myTransform ??= c.transform;
            c.waitTime = 0.25f;
            c.elapsedTime = 0f;
            c.startPos = c.myTransform.position;
        }

        void BeginToDoor(Obstacle d)
        {
            var t = c.myTransform ??= c.transform;
            c.rotate = false;
            t.localPosition = Vector3.Zero;
            t.localScale = Vector3.One;
            t.SetParent(null, true);
            t.rotation = Quaternion.Identity;
            d.locked = false;
            c.waitTime = 0.25f;
            c.elapsedTime = 0f;
            c.startPos = t.position;
            c.endPos = d.transform.position + new Vector3(0, 1, 0);
        }
    }

    /// <summary>The flight has reached the creature: the piece is counted, carried (a key) and put away.</summary>
    void Counted()
    {
        var player = scr.player;
        if (type == Collectables.Key)
        {
            scr.collectedKey += 1;
            if (scr.collectedKey >= 2) scr.keyText.text = KeyCountText(scr.collectedKey);
            myTransform.SetParent(player.keys, true);
            scr.keyObject.SetActive(true);
        }
        else
        {
            // The total stops at the largest count instead of wrapping to a negative one.
            if (scr.collectedCoin < int.MaxValue) scr.collectedCoin += 1;
            scr.UpdateMoneyText();
            myTransform.SetParent(player.coins, true);
        }
        player.collectParticle?.Play();
        rotate = false;
        Sounds.Play(type == Collectables.Key ? SoundKind.Key : SoundKind.Coin);
        SA.PlayHaptic(HapticKind.LightImpact);
        gameObject.SetActive(false);
        // Counted and put away: a locked door the creature already stands by takes it now.
        if (type == Collectables.Key) scr.player.KeyArrived();
    }

    /// <summary>A key has opened its door: it is put away.</summary>
    void Spent()
    {
        SA.PlayHaptic(HapticKind.LightImpact);
        gameObject.SetActive(false);
        // Counted and put away: a locked door the creature already stands by takes it now.
        if (type == Collectables.Key) scr.player.KeyArrived();
    }
}
