using System.Globalization;

namespace Fathom.Bench.Common;

/// <summary>Min, median and max of repeated measurements, as a table row.</summary>
internal static class Spread
{
    public static double Median(IEnumerable<double> values)
    {
        double[] sorted = values.Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    /// <summary>"| what | min | median | max |" with <paramref name="decimals"/> decimals.</summary>
    public static string Row(string what, IReadOnlyCollection<double> values, int width, int decimals)
    {
        string format = "F" + decimals.ToString(CultureInfo.InvariantCulture);
        string Cell(double v) => v.ToString(format, CultureInfo.InvariantCulture);
        return $"| {what.PadRight(width)} | {Cell(values.Min()),6} | {Cell(Median(values)),6} | {Cell(values.Max()),6} |";
    }

    /// <summary>Writes a benchmark's complaint and answers the exit code of bad options.</summary>
    public static int Fail(string benchmark, string message)
    {
        Console.Error.WriteLine($"{benchmark}: {message}");
        return 2;
    }
}
