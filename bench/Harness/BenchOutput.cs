using System.Globalization;

namespace Skitter.Bench;

/// <summary>
/// Where a benchmark prints its figures: one line each, numbers to three significant digits,
/// targets stated beside the figure with whether this run met them.
/// </summary>
public sealed class BenchOutput
{
    private readonly TextWriter writer;
    private readonly string prefix;

    public BenchOutput(TextWriter writer, string benchmark)
    {
        this.writer = writer;
        prefix = benchmark;
    }

    /// <summary>Targets this run missed, for the harness's summary and exit code.</summary>
    public List<string> Missed { get; } = new();

    /// <summary>Every figure with a target, for the table of all benchmarks (bench/all.sh).</summary>
    public List<BenchRow> Rows { get; } = new();

    public void Note(string text) => writer.WriteLine($"{prefix}: {text}");

    public void Figure(string label, double value, string unit) =>
        writer.WriteLine($"{prefix}: {label,-44} {Format(value),10} {unit}");

    /// <summary>
    /// A figure that should stay at or below <paramref name="target"/>. A ratio names what it compares:
    /// <paramref name="ours"/> and <paramref name="baseline"/> in <paramref name="figureUnit"/>.
    /// </summary>
    public void AtMost(string label, double value, string unit, double target, double? ours = null, double? baseline = null, string figureUnit = null)
    {
        bool met = value <= target;
        Rows.Add(new BenchRow(prefix, label, value, unit, "<=", target, met, ours, baseline, figureUnit));
        if (!met) Missed.Add($"{prefix}: {label} = {Format(value)} {unit} (target <= {Format(target)})");
        writer.WriteLine($"{prefix}: {label,-44} {Format(value),10} {unit,-12} target <= {Format(target)}: {(met ? "met" : "MISSED")}");
    }

    /// <summary>A figure that should stay at or above <paramref name="target"/>.</summary>
    public void AtLeast(string label, double value, string unit, double target)
    {
        bool met = value >= target;
        Rows.Add(new BenchRow(prefix, label, value, unit, ">=", target, met, null, null, null));
        if (!met) Missed.Add($"{prefix}: {label} = {Format(value)} {unit} (target >= {Format(target)})");
        writer.WriteLine($"{prefix}: {label,-44} {Format(value),10} {unit,-12} target >= {Format(target)}: {(met ? "met" : "MISSED")}");
    }

    /// <summary>Two or three significant digits: 1234 → "1230", 12.34 → "12.3", 0.01234 → "0.0123".</summary>
    public static string Format(double value)
    {
        if (double.IsNaN(value) || double.IsInfinity(value)) return value.ToString(CultureInfo.InvariantCulture);
        if (value == 0) return "0";
        double abs = Math.Abs(value);
        int magnitude = (int)Math.Floor(Math.Log10(abs));
        double rounded = Math.Round(value / Math.Pow(10, magnitude - 2)) * Math.Pow(10, magnitude - 2);
        int decimals = Math.Max(0, 2 - magnitude);
        return rounded.ToString("F" + decimals, CultureInfo.InvariantCulture);
    }
}

/// <summary>One figure against its target: for a ratio, also the two figures it divides.</summary>
public sealed record BenchRow(string Bench, string Measure, double Value, string Unit, string Op, double Target, bool Met,
    double? Ours, double? Baseline, string FigureUnit);
