using System.Globalization;
using LaneSiege.Game.Profile;

namespace LaneSiege.Game.Account;

/// <summary>
/// The three preference strings that carry progress over an account switch: decimal fields joined by ",",
/// no spaces, no trailing separator.
/// </summary>
public static class CarriedProgress
{
    /// <summary>"PrefATK": the six attacker levels, then the six attacker card counts.</summary>
    public static string Atk(PlayerUser p)
    {
        var fields = new List<int>(12);
        for (var u = 1; u <= 6; u++)
            fields.Add(p.atkunits.GetLevel(u));
        for (var u = 1; u <= 6; u++)
            fields.Add(p.atkunits.GetCards(u));
        return Join(fields);
    }

    /// <summary>"PrefDEF": the six defender levels, then the six defender card counts.</summary>
    public static string Def(PlayerUser p)
    {
        var fields = new List<int>(12);
        for (var u = 1; u <= 6; u++)
            fields.Add(p.defunits.GetLevel(u));
        for (var u = 1; u <= 6; u++)
            fields.Add(p.defunits.GetCards(u));
        return Join(fields);
    }

    /// <summary>"PrefChest": the seven slots, the name as text, level, experience, rating, diamonds, gold, redeem flag.</summary>
    public static string Chest(PlayerUser p)
    {
        var parts = new List<string>(14);
        for (var s = 0; s < Chests.SlotCount; s++)
            parts.Add(Num(p.chests.Get(s)));
        parts.Add(p.username);
        parts.AddRange(new[] { p.lvl, p.exp, p.elo, p.rcur, p.cur, p.code }.Select(Num));
        return string.Join(",", parts);
    }

    /// <summary>
    /// Sets the carried fields of <paramref name="p"/> from the three strings; tag, friend list and coop cards
    /// stay. False, with <paramref name="p"/> unchanged, when a string does not have its fields (a name holding
    /// "," shifts them) or a number does not parse.
    /// </summary>
    public static bool Apply(PlayerUser p, string atk, string def, string chest)
    {
        var a = atk.Split(',');
        var d = def.Split(',');
        var c = chest.Split(',');
        if (a.Length != 12 || d.Length != 12 || c.Length != 14)
            return false;
        var an = new int[12];
        var dn = new int[12];
        var cn = new int[14];
        for (var i = 0; i < 12; i++)
        {
            if (!TryNum(a[i], out an[i]) || !TryNum(d[i], out dn[i]))
                return false;
        }

        for (var i = 0; i < 14; i++)
        {
            if (i != 7 && !TryNum(c[i], out cn[i]))
                return false;
        }

        for (var u = 1; u <= 6; u++)
        {
            p.atkunits.SetLevel(u, an[u - 1]);
            p.atkunits.SetCards(u, an[u + 5]);
            p.defunits.SetLevel(u, dn[u - 1]);
            p.defunits.SetCards(u, dn[u + 5]);
        }

        for (var s = 0; s < Chests.SlotCount; s++)
            p.chests.Set(s, cn[s]);
        p.username = c[7];
        p.lvl = cn[8];
        p.exp = cn[9];
        p.elo = cn[10];
        p.rcur = cn[11];
        p.cur = cn[12];
        p.code = cn[13];
        return true;
    }

    private static string Join(IEnumerable<int> fields) => string.Join(",", fields.Select(Num));

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static bool TryNum(string s, out int n) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
}
