using Platform;

namespace StandardAssets;

/// <summary>The look of alert dialogs in the current design: its font, palette and corner shapes.</summary>
public static class DialogStyle
{
    public static AlertDialogStyle Current()
    {
        var s = new AlertDialogStyle();
        var font = Font.Get((int)Config.DesignSettings.uiFont);
        s.titleFont = s.buttonFont = font;
        s.messageFont = Font.Default; // the plain face reads best at length

        var blue = Resources.GetColors(UIColors.blue);
        s.positiveFill = blue[2];
        s.positiveShade = blue[1];
        s.positiveTextEdge = KitFactory.EdgeInk;
        s.panelOutline = blue[0] == Color.white ? new Color(0, 0, 0, 0) : blue[0];
        var grey = Resources.GetColors(UIColors.grey);
        s.neutralFill = grey[2];
        s.neutralShade = grey[1];
        // White on the light grey fills hardly reads; the title's ink does.
        s.neutralText = s.titleColor;
        s.backdrop = Resources.GetTransparentImageColor();
        // Wide enough that the default message breaks into whole phrases, with a margin on a portrait screen.
        s.panelWidth = 640f;

        float h = s.buttonHeight;
        (s.buttonRadius, s.panelRadius) = Config.DesignSettings.uiShapeDesign switch
        {
            UIShapeDesign.rounded => (h * 0.25f, 28f),
            UIShapeDesign.edge => (h * 0.125f, 12f),
            _ => (h * 0.5f, 40f),
        };
        return s;
    }
}
