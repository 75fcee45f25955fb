using System.Globalization;

namespace LaneSiege.Bench;

/// <summary>Prints one figure per line: <c>name: value unit</c>.</summary>
internal sealed class FigureWriter(TextWriter writer)
{
    public void Figure(string name, double value, string unit) =>
        writer.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));
}
