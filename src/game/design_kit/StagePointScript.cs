using Platform;

namespace StandardAssets;

/// <summary>One point of the stage row: round or a tilted diamond by the stage-point design, lit or not.</summary>
public sealed class StagePointScript : Component
{
    public GameObject? stageON, stageOFF;
    static readonly List<Image> images = new();

    protected override void Awake() => Init();

    public void Init()
    {
        images.Clear();
        var own = gameObject.GetComponent<Image>();
        if (own != null) images.Add(own);
        for (int i = 0; i < transform.childCount; i++)
        {
            var img = transform.GetChild(i).gameObject.GetComponent<Image>();
            if (img != null) images.Add(img);
        }
        switch (Config.DesignSettings.stagePointDesign)
        {
            case StagePointDesign.round:
                for (int i = 0; i < images.Count; i++) images[i].cornerRadius = 1000f;
                transform.localRotation = MathX.Euler(0, 0, 0);
                break;
            case StagePointDesign.diagonal:
                for (int i = 0; i < images.Count; i++) images[i].cornerRadius = 0f;
                transform.localRotation = MathX.Euler(33.75f, 11.25f, 0);
                break;
        }
        images.Clear();
    }

    public void ChangeStagePoint(bool turnOn)
    {
        // Hidden and shown at once, so its pop-in plays again.
        gameObject.SetActive(false);
        gameObject.SetActive(true);
        stageON?.SetActive(turnOn);
        stageOFF?.SetActive(!turnOn);
    }
}
