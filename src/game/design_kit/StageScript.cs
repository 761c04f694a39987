/*
 * Clones one prefab per stage and lights the clones' points in order. Awake picks the version's
 * prefab and resets the list and index, so it has to run before Initialize. Initialize registers
 * each clone's first child with the AnimationPopupList beside it and leaves that child hidden.
 * ActivateNextStage then walks the collected scripts by currentStage.
 */
using Platform;

namespace StandardAssets;

/// <summary>The row of stage points: built for a number of stages, lit one after another.</summary>
public sealed class StageScript : Component
{
    // Name kept as spelled: other parts and data files use it exactly.
    public static StageScript? scr;
    public GameObject? stagePoint, stagePointB, stagePointK, stagePointL, stagePointV;
    Transform? parent;
    public List<StagePointScript> stagePointScripts = new();
    public int currentStage;

    static StageScript() => Engine.RegisterReset(() => scr = null);

    protected override void Awake()
    {
        scr = this;
        stagePoint = Config.DesignSettings.version switch
        {
            Version.Koala => stagePointK,
            Version.Cat => stagePointL,
            Version.Viper => stagePointV,
            _ => stagePointB,
        };
        parent = transform;
        currentStage = 0;
        stagePointScripts = new List<StagePointScript>();
    }

    protected override void OnDestroy() { if (scr == this) scr = null; }

    public void Initialize(int stages)
    {
        var list = gameObject.GetComponent<AnimationPopupList>();
        list?.parentList.childList.Clear();
        for (int i = 0; i < stages; i++)
        {
            // Added before the prefab is checked, so the popup list gets one entry per stage, left
            // empty when there is no prefab or the clone has no child.
            var entry = new AnimationPopupList.Child();
            list?.parentList.childList.Add(entry);
            if (stagePoint == null) continue;
            var copy = GameObject.Instantiate(stagePoint, parent);
            copy.SetActive(true);
            if (copy.transform.childCount == 0) continue;
            var point = copy.transform.GetChild(0).gameObject;
            entry.childElement.Add(point);
            var s = point.GetComponent<StagePointScript>();
            if (s != null) stagePointScripts.Add(s);
            point.SetActive(false);
        }
        list?.Init();
    }

    public void ActivateNextStage()
    {
        // currentStage is the index of the next point to light: with three points, calls one to
        // three light 0, 1 and 2, and a fourth only logs.
        if (currentStage >= stagePointScripts.Count)
        {
            Log.Warning("Nächste Stage aktivieren nicht möglich ");
            return;
        }
        stagePointScripts[currentStage].ChangeStagePoint(true);
        currentStage++;
    }
}
