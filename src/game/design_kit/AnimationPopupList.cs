/*
 * Hides the groups whenever the component is enabled or disabled, then on enabling shows them
 * either in one loop or through a chain of delayed calls. In the chained mode Init schedules
 * ActivateElement, which shows the group at currentIndex, advances it and schedules itself again.
 * Null groups and null elements are passed over in both modes.
 */
using Platform;

namespace StandardAssets;

/// <summary>
/// Groups of elements shown all at once or one group after another at the list pace, each
/// time the list is shown.
/// </summary>
public sealed class AnimationPopupList : Component
{
    public sealed class Parent { public List<Child> childList = new(); }
    public sealed class Child { public List<GameObject?> childElement = new(); }

    public Parent parentList = new();
    int currentIndex;

    protected override void OnEnable() => Init();

    protected override void OnDisable() => HideAll();

    public void Init()
    {
        HideAll();
        currentIndex = 0;
        // Init can be called while a chain is pending; without this, two chains would advance the
        // same currentIndex.
        CancelInvoke(nameof(ActivateElement));
        if (Config.AnimationSettings.animationPopupListActive)
        {
            if (gameObject.activeInHierarchy) Invoke(nameof(ActivateElement), Config.AnimationSettings.popupListSpeed);
            return;
        }
        var list = parentList?.childList;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++) ShowEntry(list[i]);
    }

    public void ActivateElement()
    {
        var list = parentList?.childList;
        // The chain ends here: with three groups, calls one to three show them and a fourth finds
        // currentIndex at 3 and schedules nothing.
        if (list == null || currentIndex >= list.Count) return;
        var entry = list[currentIndex];
        currentIndex++;
        ShowEntry(entry);
        Invoke(nameof(ActivateElement), Config.AnimationSettings.popupListSpeed);
    }

    static void ShowEntry(Child? entry)
    {
        if (entry == null) return;
        for (int j = 0; j < entry.childElement.Count; j++)
        {
            var go = entry.childElement[j];
            if (go == null) { Log.Warning("SA: AnimationPopupList - Null GameObject"); continue; }
            go.SetActive(true);
        }
    }

    void HideAll()
    {
        var list = parentList?.childList;
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e == null) continue;
            for (int j = 0; j < e.childElement.Count; j++) e.childElement[j]?.SetActive(false);
        }
    }
}
