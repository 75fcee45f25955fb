using System.Globalization;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The texts of whole numbers with a fixed prefix and suffix (the "-12" over a hit unit, the "100 $" of a
/// kill), built for the numbers below <c>count</c> as the set is made: labels show the same few numbers all match
/// long, and a number first shown in mid-match then makes no string in that frame.
/// </summary>
internal sealed class NumberTexts(string prefix, string suffix, int count = 1000)
{
    private readonly string[] _texts = [.. Enumerable.Range(0, count).Select(n => Text(prefix, n, suffix))];

    public string Of(int number) =>
        (uint)number < (uint)_texts.Length ? _texts[number] : Text(prefix, number, suffix);

    private static string Text(string prefix, int number, string suffix) =>
        prefix + number.ToString(CultureInfo.InvariantCulture) + suffix;
}
