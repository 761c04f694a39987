using Platform;

/// <summary>The dark room's fog plane: thick and closing the room, thin and open while the player is the Bat.</summary>
public sealed class Fog : Component
{
    public static Fog? scr;
    public MeshRenderer meshRenderer = null!;
    public NavMeshObstacle? obstacle;

    static Fog() => Engine.RegisterReset(static () => scr = null);

    protected override void Awake() => scr = this;

    protected override void OnDestroy()
    {
        if (scr == this) scr = null;
    }

    public float intensity => meshRenderer.material.GetFloat("_Intensity");

    public void LowerIntensity()
    {
        meshRenderer.material.SetFloat("_Intensity", 0.1f);
        if (obstacle != null) obstacle.enabled = false;
    }

    public void ResetIntensity()
    {
        meshRenderer.material.SetFloat("_Intensity", 1f);
        if (obstacle != null) obstacle.enabled = true;
    }
}
