/*
 * Polls the child count every LateUpdate and rewrites the anchored positions only when it differs
 * from the last count handled, skipping children named "Templates".
 */
using System.Numerics;
using Platform;

namespace StandardAssets;

/// <summary>Spaces the stage points of a row evenly about its centre whenever their number changes.</summary>
public sealed class StageRowLayout : Component
{
    public float spacing = 62f;
    int laidOut = -1;

    protected override void LateUpdate()
    {
        int n = transform.childCount;
        if (n == laidOut) return;
        laidOut = n;
        int points = 0;
        for (int i = 0; i < n; i++) if (transform.GetChild(i).gameObject.name != "Templates") points++;
        int k = 0;
        for (int i = 0; i < n; i++)
        {
            var c = transform.GetChild(i);
            if (c.gameObject.name == "Templates") continue;
            var rt = c.gameObject.GetComponent<RectTransform>();
            // Three points at spacing 62 land at x = -62, 0 and 62; four land at -93, -31, 31 and
            // 93.
            if (rt != null) rt.anchoredPosition = new Vector2((k - (points - 1) * 0.5f) * spacing, 0);
            k++;
        }
    }
}
