using System.Globalization;

namespace TiltRoom.Bench;

/// <summary>How a bench's repeated runs are summed up: the median (the higher middle one for an even count) and min/median/max.</summary>
internal static class RunSpread
{
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? 0 : sorted[sorted.Count / 2];
    }

    /// <summary>"min/median/max" in the format given.</summary>
    public static string Text(IEnumerable<double> values, string format)
    {
        var sorted = values.Order().ToList();
        return string.Join('/', new[] { sorted[0], sorted[sorted.Count / 2], sorted[^1] }.Select(v => v.ToString(format, CultureInfo.InvariantCulture)));
    }
}
