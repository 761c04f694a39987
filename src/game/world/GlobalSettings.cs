using System.Numerics;
using Platform;
using StandardAssets;

/// <summary>
/// The level's meeting point: designer values, the registries level pieces fill as they are
/// created, the player's health, coins and keys, the counters, and the flags that gate play.
/// Everything reaches it through <see cref="scr"/>.
/// </summary>
public sealed class GlobalSettings : Component
{
    public enum Animals { Normal = 0, Bird = 1, Hedgehog = 2, Snake = 3, Kangaroo = 4, Fish = 5, Bat = 6, Elephant = 7, Turtle = 8, Chameleon = 9, Rhino = 10 }
    public enum Obstacles { Wall = 0, Breakable = 1, Water = 2, Laser = 3, Door = 4, Glass = 5 }
    public enum Collectables { Coin = 0, Key = 1 }
    public enum Grounds
    {
        NoWalls = 0, OneWallLeft = 1, OneWallRight = 2, OneWallFront = 3, OneWallBack = 4, TwoWallSides = 5, TwoWallFront = 6,
        ThreeWallFrontOpen = 7, ThreeWallBackOpen = 8, ThreeWallRightOpen = 9, ThreeWallLeftOpen = 10, FullWall = 11,
        CornerLeftBack = 12, CornerLeftFront = 13, CornerRightBack = 14, CornerRightFront = 15, Jump = 16,
    }
    public enum CameraTypes { Start = 0, Following = 1, End = 2, Bird = 3 }
    public enum ShakeTypes { Light = 0, Medium = 1, Heavy = 2 }
    public enum EnemyDeathTypes { Normal = 0, Drown = 1, Smash = 2, Push = 3, Poison = 4, Bullet = 5 }
    public enum Enemies { Enemy1 = 0, Enemy2 = 1, Enemy3 = 2, Enemy4 = 3 }
    public enum Guns { Gun1 = 0, Gun2 = 1, Gun3 = 2, Gun4 = 3, Gun5 = 4, Gun6 = 5, Shield = 6 }

    public sealed class AnimalSpecs
    {
        public Animals type;
        public float speed;
    }

    public sealed class CameraViews
    {
        public CameraTypes type;
        public Vector3 position;
        public Vector3 rotation;
    }

    // Name kept as spelled: other parts and data files use it exactly.
    public static GlobalSettings scr = null!;

    static GlobalSettings() => Engine.RegisterReset(static () => { scr = null!; negativeTotalSaid = false; });

    public LevelController levelController = null!;
    public List<Enemy> enemies = new();
    public Color targetedColor = new(1f, 0.23f, 0.19f, 1f);
    public Color warningColor = new(1f, 0.7f, 0f, 1f);
    public Color scanColor = new(1f, 1f, 1f, 0.5f);
    public bool rotateCollectables = true;
    public float portalChangeTime = 1f;
    public Finish? finish;
    public List<NavMeshObstacle> allObstacles = new();
    public List<NavMeshObstacle> walls = new();
    public List<NavMeshObstacle> breakable = new();
    public List<NavMeshObstacle> edgeWalls = new();
    public List<NavMeshObstacle> doorObstacles = new();
    public List<NavMeshObstacle> waterObstacles = new();
    public List<Obstacle> waters = new();
    public Player player = null!;
    public int playerHealth = 3;
    int playerStartHealth = 1;
    public float jumpHeight = 1.5f;
    public int collectedCoin;
    public int collectedKey;
    public List<AnimalSpecs> animalSpecs = new();
    public FloatingJoystick joystick = null!;
    public float joystickDistance = 0.2f;
    public MainCamera mainCamera = null!;
    public float cameraSpeed = 5f;
    public List<CameraViews> cameraViews = new();
    public Camera? cam;
    public bool cameraShake = true;
    public List<Bullet> bullets = new();
    public List<Enemy> enemiesInRange = new(16);
    public float bulletSpeed = 10f;
    public GameObject healthBar = null!;
    public Image healthBarFill = null!;
    public Image healthBarFill2 = null!;
    public Image healthBarFill3 = null!;
    public GameObject keyObject = null!;
    public Text keyText = null!;
    public List<Text> enemyTexts = new();
    public GameObject moneyObject = null!;
    public Text moneyText = null!;
    public bool[] animalLearned = new bool[Values.AnimalCount];
    public bool isGameStarted;
    public bool isLevelCompleted;
    Bullet? bullet;

    /// <summary>Preference key of the coin total.</summary>
    public const string MoneyKey = "Money";
    static bool negativeTotalSaid;

    /// <summary>The coin total kept under <see cref="MoneyKey"/>; one below zero (edited by hand) counts as none, said once.</summary>
    public static int SavedCoinTotal()
    {
        int total = Preferences.GetInt(MoneyKey, 0);
        if (total >= 0) return total;
        if (!negativeTotalSaid) Log.Warning($"The coin total in the preferences ('{MoneyKey}') is {total}, below zero; it counts as 0.");
        negativeTotalSaid = true;
        return 0;
    }

    public int startHealth => playerStartHealth;

    /// <summary>
    /// Guards and towers watch, aim and fire only while the player plays: not before the first tap,
    /// not once the creature walks into the finish on its own, not after the outcome.
    /// </summary>
    public bool opponentsActive => playRunning && (player == null || !player.dead);

    /// <summary>Between the first tap and the outcome, while the creature is not walking into the finish on its own.</summary>
    public bool playRunning => isGameStarted && !isLevelCompleted && (player == null || !player.walkingIn);
    public Bullet? lastBullet => bullet;

    protected override void Awake()
    {
        scr = this;
        cam = Camera.main;
        collectedCoin = SavedCoinTotal();
    }

    protected override void Start()
    {
        animalLearned = Values.animalLearned;
        levelController.SpawnLevel();
        player.Init();
        mainCamera.Init();
        playerStartHealth = playerHealth;
        if (playerStartHealth < 1)
        {
            Log.Error($"Starting health {playerHealth} is below 1; using 1.");
            playerStartHealth = playerHealth = 1;
        }
        for (int i = 0; i < bullets.Count; i++) bullets[i].Init();
        healthBar.SetActive(false);
        UpdateMoneyText();
        PrepareHidden();
    }

    /// <summary>
    /// What play shows for the first time (the key counter, a guard's sign, an effect) is made ready
    /// now, while the level loads: its first showing in play then allocates nothing.
    /// </summary>
    static void PrepareHidden()
    {
        foreach (var t in Engine.FindAll<TextScript>(includeInactive: true)) t.Prepare();
        foreach (var i in Engine.FindAll<IconScript>(includeInactive: true)) i.Prepare();
        foreach (var p in Engine.FindAll<ParticleSystem>(includeInactive: true)) p.Reserve();
        // A list's Remove builds its item type's comparer the first time: made now for the lists play changes.
        _ = EqualityComparer<Enemy>.Default;
        _ = EqualityComparer<Obstacle>.Default;
        _ = EqualityComparer<Transform>.Default;
        // A collider switched off from the start (a form's reach, a guard's push box) has never had
        // its physics body: switched on and off once now, it is kept, ready for play to switch it on.
        foreach (var c in Engine.FindAll<Collider>())
            if (!c.enabled) { c.enabled = true; c.enabled = false; }
    }

    protected override void Update()
    {
        healthBarFill3.fillAmount = MathX.Lerp(healthBarFill3.fillAmount, healthBarFill.fillAmount, 2f * Time.deltaTime);
    }

    public void StartGame()
    {
        isGameStarted = true;
        player.canMove = true;
        player.canAttack = true;
        joystick.gameObject.SetActive(true);
        healthBar.SetActive(true);
        mainCamera.SetCamera(CameraTypes.Following);
    }

    public void Win()
    {
        if (EndedAlready("won")) return;
        isLevelCompleted = true;
        player.animator?.SetBool("Move", false);
        joystick.gameObject.SetActive(false);
        if (player.agent != null) player.agent.velocity = Vector3.Zero;
        moneyObject.SetActive(false);
        Values.animalLearned = animalLearned;
        StopEnemies();
        Preferences.SetInt(MoneyKey, Math.Max(0, collectedCoin));
        Sounds.Play(SoundKind.Win);
        SA.End(true, 1.0f);
    }

    public void Lose()
    {
        if (EndedAlready("lost")) return;
        isLevelCompleted = true;
        joystick.gameObject.SetActive(false);
        if (player.agent != null) player.agent.velocity = Vector3.Zero;
        moneyObject.SetActive(false);
        Sounds.Play(SoundKind.Lose);
        SA.End(false, 1.0f);
    }

    // A level has one outcome: a second end (a bullet already in flight reaching the creature in
    // the rising elevator) would run a second end sequence and could skip a level.
    bool EndedAlready(string outcome)
    {
        if (!isLevelCompleted) return false;
        Log.Info($"The level has already ended; it is not {outcome} again.");
        return true;
    }

    public void StopEnemies()
    {
        for (int i = 0; i < enemies.Count; i++) enemies[i].Stop();
    }

    public void IgnoreAttackingEnemies()
    {
        for (int i = 0; i < enemiesInRange.Count; i++) enemiesInRange[i].Ignore();
    }

    public void ContinueAttacking()
    {
        for (int i = 0; i < enemiesInRange.Count; i++) enemiesInRange[i].ContinueAttacking();
    }

    public void ContinueWandering()
    {
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].wander && enemies[i].hasText) enemies[i].SetTarget();
    }

    // Name kept as spelled: other parts and data files use it exactly.
    public Bullet? GetBulllet()
    {
        if (bullets.Count == 0) return null;
        bullet = bullets[0];
        bullets.RemoveAt(0);
        return bullet;
    }

    public void UpdateHealthBar()
    {
        if (!healthBar.activeSelf) healthBar.SetActive(true);
        float ratio = (float)playerHealth / playerStartHealth;
        healthBarFill.fillAmount = ratio;
        healthBarFill2.fillAmount = ratio;
        if (ratio <= 0) healthBar.SetActive(false);
    }

    // The key counter's texts, made once, so opening a door or picking up a key builds no string.
    static readonly string[] keyTexts = MakeKeyTexts();

    static string[] MakeKeyTexts()
    {
        var t = new string[100];
        for (int i = 0; i < t.Length; i++) t[i] = "x" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return t;
    }

    /// <summary>The key counter's text for <paramref name="keys"/> keys: "x" and the number.</summary>
    public static string KeyCountText(int keys) =>
        (uint)keys < (uint)keyTexts.Length ? keyTexts[keys] : "x" + keys.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void UpdateMoneyText() => moneyText.text = collectedCoin.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public Quaternion LookAt(Vector3 myPosition, Vector3 target) => MathX.LookRotation(target - myPosition, MathX.Up);
}
