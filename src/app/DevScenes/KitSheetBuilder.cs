using Platform;
using StandardAssets;
using Version = StandardAssets.Version;

namespace App.DevScenes;

/// <summary>
/// Builds the design-kit sheet one version column per frame: each column's parts take their
/// look (before their first frame) while that version's preset is in force; the run's own
/// version comes back once all four stand.
/// </summary>
sealed class KitSheetBuilder : Component
{
    public Transform? sheet;
    public Version runVersion;
    int next;

    protected override void LateUpdate()
    {
        if (sheet == null) return;
        if (next < DesignKit.Versions.Length)
        {
            DesignPresets.Apply(DesignKit.Versions[next]);
            DesignKit.Column(sheet, next);
            next++;
            return;
        }
        DesignPresets.Apply(runVersion);
        enabled = false;
    }
}
