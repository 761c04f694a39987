using System.Numerics;
using Platform;

/// <summary>The dark room's fog plane: thick and closing the room, thin and open while the player is the Bat.</summary>
public sealed class Fog : Component
{
    // Name kept as spelled: other parts and data files use it exactly.
    public static Fog? scr;
    public MeshRenderer meshRenderer = null!;
    public NavMeshObstacle? obstacle;
    /// <summary>The murk around the room's sides; it thins with the plane.</summary>
    public List<MeshRenderer> extra = new();
    /// <summary>The pale pool the bat sees by: it follows the creature inside the room, the rest stays dark.</summary>
    public Transform? sight;
    /// <summary>Half the room's size (x, z) in the fog's own axes.</summary>
    public Vector2 halfSize = new(2, 2);

    static Fog() => Engine.RegisterReset(static () => scr = null);

    protected override void Awake() => scr = this;

    protected override void OnDestroy()
    {
        if (scr == this) scr = null;
    }

    protected override void LateUpdate()
    {
        if (sight == null) return;
        var player = GlobalSettings.scr?.player;
        bool inside = false;
        if (player != null)
        {
            var local = transform.InverseTransformPoint(player.transform.position);
            inside = MathF.Abs(local.X) <= halfSize.X && MathF.Abs(local.Z) <= halfSize.Y;
            if (inside) sight.localPosition = new Vector3(local.X, sight.localPosition.Y, local.Z);
        }
        if (sight.gameObject.activeSelf != inside) sight.gameObject.SetActive(inside);
    }

    public float intensity => meshRenderer.material.GetFloat("_Intensity");

    public void LowerIntensity()
    {
        SetIntensity(0.1f);
        if (obstacle != null) obstacle.enabled = false;
    }

    public void ResetIntensity()
    {
        SetIntensity(1f);
        if (obstacle != null) obstacle.enabled = true;
    }

    void SetIntensity(float k)
    {
        meshRenderer.material.SetFloat("_Intensity", k);
        for (int i = 0; i < extra.Count; i++)
            if (extra[i].sharedMaterial?.name.StartsWith("fogSide", StringComparison.Ordinal) == true) extra[i].material.SetFloat("_Intensity", k);
    }
}
