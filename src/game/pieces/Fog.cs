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
    /// <summary>The pool's radius where the room leaves room for it.</summary>
    public const float SightRadius = 2.1f;

    static Fog() => Engine.RegisterReset(static () => scr = null);

    protected override void Awake() => scr = this;

    // The renderers' own materials and their intensity (1, as when it is unset) are made now, while
    // the level loads: the bat's first thinning of the murk then allocates nothing.
    protected override void Start()
    {
        Prepare(meshRenderer);
        for (int i = 0; i < extra.Count; i++) Prepare(extra[i]);
    }

    static void Prepare(MeshRenderer r)
    {
        var m = r.material;
        if (!m.HasFloat("_Intensity")) m.SetFloat("_Intensity", 1f);
    }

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
            if (inside)
            {
                // The pool stays inside the room: near a wall it stops short of it, the creature still in it.
                float r = MathF.Min(SightRadius, MathF.Min(halfSize.X, halfSize.Y));
                float x = Math.Clamp(local.X, -(halfSize.X - r), halfSize.X - r), z = Math.Clamp(local.Z, -(halfSize.Y - r), halfSize.Y - r);
                sight.localPosition = new Vector3(x, sight.localPosition.Y, z);
                float d = r * 2f;
                if (sight.localScale.X != d) sight.localScale = new Vector3(d, sight.localScale.Y, d);
            }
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
        // The murk at the sides and the dark floor thin with the plane.
        for (int i = 0; i < extra.Count; i++) extra[i].material.SetFloat("_Intensity", k);
    }
}
