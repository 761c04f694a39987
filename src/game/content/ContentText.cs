using System.Globalization;

namespace Game.Content;

/// <summary>How content messages write numbers: the same in every message and on every machine.</summary>
public static class ContentText
{
    /// <summary>Up to three decimals, no trailing zeros, a point whatever the culture ("0.25", "12").</summary>
    public static string Number(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
