/*
 * Lays out a sheet of interface samples, four columns wide, that can be dragged about. Build makes
 * the camera, canvas and sheet, then hands the sheet and the run's version to a KitSheetBuilder
 * instead of filling the columns itself. The public Column picks a version and its x position, and
 * the private one places the pieces from top to bottom. Column does not set the design preset: it
 * reads Config.DesignSettings as it stands, so the preset has to be in force before the call.
 */
using System.Numerics;
using Platform;
using StandardAssets;
using static App.DevScenes.DevKit;
using Version = StandardAssets.Version;

namespace App.DevScenes;

/// <summary>
/// Every piece of the interface kit in the four design versions side by side, one column each,
/// so designers judge them at a glance. Drag to move the sheet; the buttons press and click.
/// </summary>
static class DesignKit
{
    /// <summary>
    /// Most pieces use Top as their anchor, so their y counts from the column's upper edge and is
    /// negative going down.
    /// </summary>
    static readonly Vector2 Mid = new(0.5f, 0.5f), Top = new(0.5f, 1f);
    /// <summary>
    /// The height has to cover the lowest piece: the Replay button's centre ends up at y = -2975,
    /// inside the 3450.
    /// </summary>
    const float ColumnWidth = 420f, ColumnHeight = 3450f;

    public static void Build(Version runVersion)
    {
        Application.targetFrameRate = 60;
        Camera(new Vector3(0, 10, -10), new Vector3(45, 0, 0), 50f, Hex(0x1B2030));
        new GameObject("Resources").AddComponent<StandardAssets.Resources>();
        var canvas = Canvas("DesignKit");
        var sheet = KitFactory.Node("Sheet", canvas.transform, Top, Vector2.Zero, new Vector2(ColumnWidth * 4, ColumnHeight), Top);
        // Four columns are 1680 units wide, so the scale is 720 / 1680, about 0.43, and the whole
        // sheet fits the canvas's design width.
        float scale = 720f / (ColumnWidth * 4);
        sheet.transform.localScale = new Vector3(scale, scale, 1);
        // The image fills the sheet in the camera's background colour, which gives a drag
        // something to hit between the columns without being seen.
        var catcher = sheet.gameObject.AddComponent<Image>();
        catcher.color = Hex(0x1B2030);
        var pan = sheet.gameObject.AddComponent<DragPan>();
        // Sideways the sheet may travel one full width, 720 units, either way.
        pan.min = new Vector2(-ColumnWidth * 4 * scale, 0);
        // The sheet hangs from its top edge, so a larger y brings up its lower end. Scaled, it is
        // about 1479 high; less the 1280 of the design screen and with 40 to spare, it may rise
        // about 239.
        pan.max = new Vector2(ColumnWidth * 4 * scale, ColumnHeight * scale - 1280f + 40f);

        var builder = new GameObject("SheetBuilder").AddComponent<KitSheetBuilder>();
        builder.sheet = sheet.transform;
        builder.runVersion = runVersion;
    }

    /// <summary>
    /// The order here is the order of the columns from left to right. Their centres lie at (i -
    /// 1.5) * 420, which gives -630, -210, 210 and 630.
    /// </summary>
    public static readonly Version[] Versions = { Version.Amur, Version.Koala, Version.Cat, Version.Viper };

    /// <summary>Column <paramref name="i"/>, built under its version's design preset.</summary>
    public static void Column(Transform sheet, int i) => Column(sheet, Versions[i], (i - 1.5f) * ColumnWidth);

    static void Column(Transform sheet, Version v, float x)
    {
        // Taking 8 off the width leaves a thin gap between neighbouring columns.
        var col = KitFactory.Node(v.ToString(), sheet, Top, new Vector2(x, 0), new Vector2(ColumnWidth - 8, ColumnHeight), Top);
        KitFactory.Background(col.transform, VersionStyle.Sky(v));
        var main = VersionStyle.Main(v);
        var second = VersionStyle.Second(v);
        // A running cursor: each block first lowers y by its step, then places its piece there.
        // Changing one step moves everything below it, so check the end of the column against
        // ColumnHeight.
        float y = -70;
        KitFactory.Label("Version", col.transform, Top, new Vector2(0, y), new Vector2(380, 90), v.ToString(), 70, Color.white);
        y -= 80;
        // The label spells out the font, shape and colour design in force while this column is
        // built, which shows whether the right preset was applied.
        var font = KitFactory.Label("Font", col.transform, Top, new Vector2(0, y), new Vector2(380, 50), Config.DesignSettings.uiFont + " · " + Config.DesignSettings.uiShapeDesign + " · " + Config.DesignSettings.uiColorDesign, 30, new Color(1, 1, 1, 0.85f));
        _ = font;

        // The ten icons of the version's set on a see-through plate.
        y -= 130;
        var plate = KitFactory.Plate("Icons", col.transform, Top, new Vector2(0, y), new Vector2(390, 170));
        for (int i = 0; i < 10; i++)
        {
            // Two rows of five, 78 apart and centred on the plate: icon 7 gets x = -156 + 2 * 78 =
            // 0 and y = -40.
            float ix = -156 + (i % 5) * 78, iy = i < 5 ? 38 : -40;
            KitFactory.Icon(((UIIcon)i).ToString(), plate.transform, new Vector2(ix, iy), 60, (UIIcon)i, Color.white);
        }

        y -= 170;
        Btn(col, y, new KitFactory.ButtonSpec { name = "Large", size = UIButtonSize.Large, color = main, vfx = VersionStyle.MainEffect(v), text = "Continue" });
        y -= 125;
        Btn(col, y, new KitFactory.ButtonSpec { name = "Sound", size = UIButtonSize.Medium, color = UIColors.green, text = "Sound", iconOn = true, icon = UIIcon.Sound });
        y -= 115;
        Btn(col, y, new KitFactory.ButtonSpec { name = "Haptic", size = UIButtonSize.Medium, color = UIColors.red, text = "Haptic", iconOn = true, icon = UIIcon.Haptic, vfx = UIVFX.glow });
        y -= 115;
        Btn(col, y, new KitFactory.ButtonSpec { name = "Shop", size = UIButtonSize.Small, color = second, text = "Shop", iconOn = true, icon = UIIcon.Shop, vfx = UIVFX.gloss });
        y -= 110;
        Btn(col, y, new KitFactory.ButtonSpec { name = "Privacy", size = UIButtonSize.Small, color = second, text = "Privacy", transparent = true });
        y -= 110;
        Btn(col, y, new KitFactory.ButtonSpec { name = "NoAds", size = UIButtonSize.XSmall, color = UIColors.gold, text = "No ads", iconOn = true, icon = UIIcon.Ad });

        // Round buttons in all nine colours.
        y -= 120;
        var icons = new[] { UIIcon.Settings, UIIcon.Restart, UIIcon.Back, UIIcon.x, UIIcon.Lock, UIIcon.Alert, UIIcon.Sound, UIIcon.Haptic, UIIcon.Shop };
        for (int i = 0; i < 9; i++)
        {
            // Three to a row, with whole-number division giving the row: button 5 gets x = 130 and
            // sits 105 below the first row. The index is also cast to the colour, so the icons
            // array needs an entry for each of the nine.
            float bx = -130 + (i % 3) * 130, by = y - (i / 3) * 105;
            KitFactory.Button(col.transform, Top, new Vector2(bx, by), new KitFactory.ButtonSpec
            {
                name = "Round" + i, size = UIButtonSize.Round, color = (UIColors)i, iconOn = true, icon = icons[i], iconBack = false,
            });
        }
        // The third row lies 210 below y, so a step of 330 leaves 120 between its centres and the
        // next button.
        y -= 330;
        KitFactory.Button(col.transform, Top, new Vector2(0, y), new KitFactory.ButtonSpec { name = "SmallIcon", size = UIButtonSize.SmallIcon, color = main, iconOn = true, icon = UIIcon.Restart, iconBack = false, vfx = UIVFX.gloss });

        // Bars: a colour bar per design, the progress fill, the stage strip.
        y -= 130;
        KitFactory.Bar("Bar", col.transform, Top, new Vector2(0, y), new Vector2(380, 80), second);
        y -= 100;
        var fill = KitFactory.FillBar(col.transform, Top, new Vector2(0, y), new Vector2(380, 44), main);
        fill.gameObject.SetActive(true);
        fill.image!.fillAmount = 0.62f;
        // Switched off so that no per-frame code of the component can move the sample away from
        // 62%.
        fill.enabled = false;
        y -= 80;
        var stages = KitFactory.StageRow(col.transform, Top, new Vector2(0, y), main);
        stages.Initialize(5);
        // Three steps after Initialize(5) show the strip partly done, with reached and unreached
        // stages side by side.
        stages.ActivateNextStage(); stages.ActivateNextStage(); stages.ActivateNextStage();

        // Texts.
        y -= 100;
        var level = KitFactory.Label("Level", col.transform, Top, new Vector2(0, y), new Vector2(380, 80), "", 62, Color.white);
        level.gameObject.AddComponent<LevelText>();
        y -= 80;
        var title = KitFactory.Label("Title", col.transform, Top, new Vector2(0, y), new Vector2(380, 70), "", 56, Color.white);
        title.gameObject.AddComponent<GameTitleText>();
        y -= 60;
        var ver = KitFactory.Label("Versions", col.transform, Top, new Vector2(0, y), new Vector2(380, 40), "", 26, new Color(1, 1, 1, 0.8f));
        ver.gameObject.AddComponent<VersionsText>();
        y -= 90;
        // The prompt's plate is made for the full screen: narrowed to the column, its label shrinks to fit.
        var prompt = KitFactory.StartPrompt(col.transform, Top, new Vector2(0, y));
        // The plate becomes 380 wide and its text 360, which keeps a margin of 10 on either side.
        prompt.image!.rectTransform.SetWidth(ColumnWidth - 40f);
        prompt.text!.rectTransform.SetWidth(ColumnWidth - 60f);

        // The end bars of the three outcomes.
        y -= 140;
        // The scale is set on the finished bar, so its inner layout keeps its full-size measures
        // and shrinks as one.
        KitFactory.EndBar(col.transform, Top, new Vector2(0, y), EndOutcome.Win).transform.localScale = new Vector3(0.6f, 0.6f, 1);
        y -= 100;
        KitFactory.EndBar(col.transform, Top, new Vector2(0, y), EndOutcome.Lose).transform.localScale = new Vector3(0.6f, 0.6f, 1);
        y -= 100;
        KitFactory.EndBar(col.transform, Top, new Vector2(0, y), EndOutcome.Bonus).transform.localScale = new Vector3(0.6f, 0.6f, 1);

        // The seven skies as swatches.
        y -= 110;
        for (int i = 0; i < 7; i++)
        {
            // Swatches 46 wide at steps of 55 run from x = -165 to 165, with gaps of 9.
            var sw = KitFactory.Node("Sky" + i, col.transform, Top, new Vector2(-165 + i * 55, y), new Vector2(46, 110));
            sw.gameObject.AddComponent<RawImage>().raycastTarget = false;
            var g = sw.gameObject.AddComponent<UIGradient>();
            g.skyColor = (UIGradient.SkyColor)i;
            // Comes after skyColor is set, because the component was already added with its
            // default colour.
            g.Refresh();
        }

        // Animations: a fading card whose icons pop in one after another; Replay shows it again.
        y -= 240;
        var group = KitFactory.Node("Animations", col.transform, Top, new Vector2(0, y), new Vector2(390, 200), Mid);
        // Kept inactive while it is filled, so the animations start only when it is switched on
        // below, with all ten icons in the list.
        group.gameObject.SetActive(false);
        var card = KitFactory.GlassCard("FadeCard", group.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(390, 200));
        _ = card;
        // The fade covers its whole screen-sized node; the card and icons sit at its centre.
        group.gameObject.AddComponent<ImageFadeIn>();
        var list = group.gameObject.AddComponent<AnimationPopupList>();
        for (int i = 0; i < 10; i++)
        {
            var icon = KitFactory.Icon(((UIIcon)i).ToString(), group.transform, new Vector2(-156 + (i % 5) * 78, i < 5 ? 40 : -40), 58, (UIIcon)i, Color.white);
            icon.gameObject.AddComponent<AnimationPopup>();
            // The inner braces add the icon to the child's existing collection rather than
            // replacing it. Each icon gets a Child of its own, which lets them appear in turn
            // instead of together.
            list.parentList.childList.Add(new AnimationPopupList.Child { childElement = { icon.gameObject } });
        }
        group.gameObject.SetActive(true);
        // The button's handler captures this object; switching it off and on again repeats the
        // activation that started the animations the first time.
        var g0 = group.gameObject;
        y -= 170;
        Btn(col, y, new KitFactory.ButtonSpec
        {
            name = "Replay", size = UIButtonSize.Small, color = second, text = "Replay", iconOn = true, icon = UIIcon.Restart,
            onClick = () => { g0.SetActive(false); g0.SetActive(true); },
        });
    }

    /// <summary>
    /// Places a button on the column's centre line, y units from its top edge.
    /// </summary>
    static void Btn(RectTransform col, float y, KitFactory.ButtonSpec spec) =>
        KitFactory.Button(col.transform, Top, new Vector2(0, y), spec);
}
