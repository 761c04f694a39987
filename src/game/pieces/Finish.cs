using System.Globalization;
using Platform;
using StandardAssets;

/// <summary>The elevator at the end of each level: shut until the player brings enough keys, then open, close and go up.</summary>
public sealed class Finish : Component
{
    public int neededKey;
    public Transform inside = null!;
    NavMeshObstacle? obstacle;
    public Text? levelText;
    public Animator animator = null!;

    protected override void Start()
    {
        GlobalSettings.scr.finish = this;
        animator = GetComponent<Animator>()!;
        obstacle = GetComponent<NavMeshObstacle>();
        if (levelText != null) levelText.text = (Values.currentLevel + 2).ToString(CultureInfo.InvariantCulture);
    }

    public void OpenElevator()
    {
        animator.SetBool("Open", true);
        if (obstacle != null) obstacle.enabled = false;
    }

    public void CloseElevator() => animator.SetBool("Close", true);

    public void GoUpElevator()
    {
        animator.SetBool("GoUp", true);
        GlobalSettings.scr.Win();
    }
}
