using System.Globalization;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The texts of whole numbers with a fixed prefix and suffix (the "-12" over a hit unit, the "100 $" of a
/// kill), each built once for the numbers below <c>count</c>: labels show the same few numbers all match long.
/// </summary>
internal sealed class NumberTexts(string prefix, string suffix, int count = 1000)
{
    // Strings do not change, so hosts on other threads at worst build one twice.
    private readonly string?[] _texts = new string?[count];

    public string Of(int number) =>
        (uint)number < (uint)_texts.Length ? _texts[number] ??= Build(number) : Build(number);

    private string Build(int number) => prefix + number.ToString(CultureInfo.InvariantCulture) + suffix;
}
