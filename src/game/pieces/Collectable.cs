using System.Collections;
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

    IEnumerator GoToTarget()
    {
        myTransform ??= transform;
        var player = scr.player;
        waitTime = 0.25f;
        elapsedTime = 0f;
        startPos = myTransform.position;
        while (elapsedTime < waitTime)
        {
            float t = Math.Clamp(elapsedTime / waitTime, 0f, 1f);
            myTransform.position = MathX.Lerp(startPos, player.collectPoint.position, t);
            myTransform.localScale = MathX.Lerp(Vector3.One, Vector3.Zero, t);
            elapsedTime += Time.deltaTime;
            yield return null;
        }
        myTransform.position = player.collectPoint.position;
        yield return null;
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

    /// <summary>A carried key flies from the player into a locked door.</summary>
    public void GoToDoor(Obstacle door)
    {
        gameObject.SetActive(true);
        StartCoroutine(GoToDoorRoutine(door));
    }

    IEnumerator GoToDoorRoutine(Obstacle door)
    {
        myTransform ??= transform;
        rotate = false;
        myTransform.localPosition = Vector3.Zero;
        myTransform.localScale = Vector3.One;
        myTransform.SetParent(null, true);
        myTransform.rotation = Quaternion.Identity;
        door.locked = false;
        waitTime = 0.25f;
        elapsedTime = 0f;
        startPos = myTransform.position;
        endPos = door.transform.position + new Vector3(0, 1, 0);
        while (elapsedTime < waitTime)
        {
            myTransform.position = MathX.Lerp(startPos, endPos, elapsedTime / waitTime);
            elapsedTime += Time.deltaTime;
            yield return null;
        }
        myTransform.position = endPos;
        door.UnLock();
        yield return null;
        SA.PlayHaptic(HapticKind.LightImpact);
        gameObject.SetActive(false);
        // Counted and put away: a locked door the creature already stands by takes it now.
        if (type == Collectables.Key) scr.player.KeyArrived();
    }
}
