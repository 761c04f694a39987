/*
 * Lays out one stand per value of Animals in a grid three wide, each with a floor tile, an
 * animated model and a name tag. Build runs once and makes it all; from then on the components do
 * the work. A MoveToggle on each model drives its animator and, for the chameleon, its materials,
 * while a WorldLabel holds the tag at its stand.
 */
using System.Numerics;
using Game.Modeling;
using Platform;
using static App.DevScenes.DevKit;
using static GlobalSettings;

namespace App.DevScenes;

/// <summary>Every animal form side by side, seen from the game's following camera; each toggles walking and standing.</summary>
static class FormsGallery
{
    public static void Build()
    {
        RenderSettings.ambientLight = new Color(0.62f, 0.66f, 0.74f, 1f);
        RenderSettings.ambientMode = AmbientMode.Flat;
        Sun(new Vector3(64f, -28f, 0f), new Color(1f, 0.96f, 0.88f, 1f));
        Camera(new Vector3(0, 18f, -7.5f), new Vector3(60, 0, 0), 55f, new Color(0.55f, 0.78f, 0.93f, 1f));
        var canvas = Canvas("Labels");
        var floorA = Palette.Get("floorA");
        var floorB = Palette.Get("floorB");
        var forms = Enum.GetValues<Animals>();
        for (int i = 0; i < forms.Length; i++)
        {
            int col = i % 3, row = i / 3;
            // Columns centre on x = 0 and rows step towards the camera: i = 4 gives col 1, row 1,
            // so (0, 0, 8.3). The steps of 3.4 and 4.2 equal the tile's size below, so change them
            // together or the tiles gap or overlap.
            var pos = new Vector3((col - 1) * 3.4f, 0, 12.5f - row * 4.2f);
            Part("Tile", null, Mesh.Box(), (col + row) % 2 == 0 ? floorA : floorB, pos + new Vector3(0, -0.15f, 0), new Vector3(3.4f, 0.3f, 4.2f), isStatic: true);
            var holder = new GameObject(forms[i] + " Stand");
            holder.transform.position = pos;
            holder.transform.rotation = MathX.Euler(0, 150f, 0);
            GameObject model;
            Animator anim;
            MoveToggle toggle;
            if (forms[i] == Animals.Chameleon)
            {
                // Standing, the chameleon turns see-through, as it does in play.
                var ((m, a), head, body) = FormModels.Chameleon(holder.transform);
                (model, anim) = (m, a);
                toggle = model.AddComponent<MoveToggle>();
                toggle.seeThrough.Add(head);
                toggle.seeThrough.Add(body);
            }
            else
            {
                (model, anim) = FormModels.Build(forms[i], holder.transform);
                toggle = model.AddComponent<MoveToggle>();
            }
            toggle.animator = anim;
            // Staggers the models so they don't change pose in unison; i = 6 gets 2.22 s and so
            // starts out walking.
            toggle.offset = i * 0.37f;
            Label(canvas.transform, forms[i].ToString(), holder.transform);
        }
    }

    static void Label(Transform canvas, string text, Transform target)
    {
        var g = new GameObject(text + "Label", canvas);
        var rt = g.AddComponent<RectTransform>();
        rt.Place(Vector2.Zero, new Vector2(150, 38), Vector2.Zero, new Vector2(0.5f, 0f));
        var bg = g.AddComponent<Image>();
        bg.color = Hex(0xFFFFFF, 0.85f);
        bg.cornerRadius = 16f;
        bg.raycastTarget = false;
        // Qualified because this class's own Label hides the one imported from DevKit.
        DevKit.Label("Text", g.transform, text, 24f, Hex(0x2A3A4A));
        var wl = g.AddComponent<WorldLabel>();
        wl.target = target;
        // Added in world axes, so the stand's 150 degree turn doesn't swing the tag round; -2.05
        // is just inside the tile's front edge at -2.1.
        wl.offset = new Vector3(0, -0.2f, -2.05f);
    }
}

/// <summary>Walks for two seconds, stands for two, so both poses show.</summary>
sealed class MoveToggle : Component
{
    /// <summary>
    /// Has no default, so whoever adds the component must set it before the first Update.
    /// </summary>
    public Animator animator = null!;
    public float offset;
    public List<MeshRenderer> seeThrough = new();

    protected override void Update()
    {
        // The lowest bit of the count of two-second spans picks the pose: with offset 0, 1.9 s
        // gives 0 (stand), 2.1 s gives 1 (walk) and 4.1 s gives 2 (stand).
        bool move = ((int)((Time.time + offset) / 2f) & 1) == 1;
        animator.SetBool("Move", move);
        for (int r = 0; r < seeThrough.Count; r++)
        {
            var mats = seeThrough[r].materials;
            for (int k = 0; k < mats.Count; k++)
            {
                var m = mats[k];
                // The flag changes along with the alpha, so the material counts as transparent
                // just while it is drawn at 0.28.
                m.transparent = !move;
                m.color = m.color.WithAlpha(move ? 1f : 0.28f);
            }
        }
    }
}
