using System.Globalization;
using System.Text.Json.Serialization;

namespace LaneSiege.Game.Profile;

/// <summary>
/// A player's profile record, stored whole under PlayerUser/uid. Field order is the key order of the stored
/// JSON object; <see cref="ProfileJson"/> converts it.
/// </summary>
public sealed class PlayerUser : IJsonOnDeserialized
{
    // Serves only the two random defaults (tag and guest name); never stored.
    private readonly Random _random;

    [JsonPropertyOrder(0)] public string username;
    [JsonPropertyOrder(1)] public string usernameID;
    [JsonPropertyOrder(2)] public string friendList;
    [JsonPropertyOrder(3)] public int cur;
    [JsonPropertyOrder(4)] public int rcur;
    [JsonPropertyOrder(5)] public int elo;
    [JsonPropertyOrder(6)] public int exp;
    [JsonPropertyOrder(7)] public int lvl;
    [JsonPropertyOrder(8)] public int code;
    [JsonPropertyOrder(9)] public int cards;

    // Populate: a stored object that lacks some nested keys keeps the new-player values for them.
    [JsonPropertyOrder(10)]
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public Chests chests;

    [JsonPropertyOrder(11)]
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public ATKunits atkunits;

    [JsonPropertyOrder(12)]
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public DEFunits defunits;

    /// <summary>A record with the new-player values: rating 1000, level 1, empty slots, unit levels 1, a drawn tag and guest name.</summary>
    public PlayerUser()
        : this(new Random())
    {
    }

    /// <summary>New-player values drawn from <paramref name="random"/> (tests pass a seeded one).</summary>
    internal PlayerUser(Random random)
    {
        _random = random;
        chests = new Chests();
        atkunits = new ATKunits();
        defunits = new DEFunits();
        lvl = 1;
        code = 0;
        cur = 0;
        rcur = 0;
        elo = 1000;
        exp = 0;
        cards = 0;
        // The tag is drawn before the name.
        usernameID = FormatTag(_random.Next(0, 9999));
        friendList = string.Empty;
        for (var slot = 0; slot < Chests.SlotCount; slot++)
            chests.Set(slot, -1);
        for (var unit = 1; unit <= 6; unit++)
        {
            atkunits.SetCards(unit, 0);
            atkunits.SetLevel(unit, 1);
            defunits.SetCards(unit, 0);
            defunits.SetLevel(unit, 1);
        }
        username = FormatGuestName(_random.Next(0, 1000));
    }

    /// <summary>A record with every stored field given.</summary>
    public PlayerUser(string us, int c, string nid, string frL, int rc, int e, int ex, int l, int ca, int co, Chests ch, ATKunits _atk, DEFunits _def)
    {
        _random = new Random();
        username = us;
        cur = c;
        usernameID = nid;
        friendList = frL;
        rcur = rc;
        elo = e;
        exp = ex;
        lvl = l;
        cards = ca;
        code = co;
        chests = ch;
        atkunits = _atk;
        defunits = _def;
    }

    /// <summary>The full name: <see cref="username"/> followed by the tag.</summary>
    [JsonIgnore]
    public string FullName => username + usernameID;

    /// <summary>
    /// Adds <paramref name="amount"/> (may be negative) to the card counter named by the unit key
    /// ("atk1".."atk6", "def1".."def6") and returns the new count; any other string returns 0 and changes nothing.
    /// </summary>
    public int GetATKorDEF(string _atk_def, int amount)
    {
        if (!UnitKeys.TryParse(_atk_def, out var isAttack, out var unit))
            return 0;
        if (isAttack)
        {
            atkunits.SetCards(unit, atkunits.GetCards(unit) + amount);
            return atkunits.GetCards(unit);
        }
        defunits.SetCards(unit, defunits.GetCards(unit) + amount);
        return defunits.GetCards(unit);
    }

    /// <summary>"#" followed by <paramref name="number"/> in exactly four digits.</summary>
    public static string FormatTag(int number) => "#" + number.ToString("D4", CultureInfo.InvariantCulture);

    /// <summary>"Guest_" followed by <paramref name="number"/> in decimal.</summary>
    internal static string FormatGuestName(int number) => "Guest_" + number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A JSON null counts as a missing key: the new-player value stays.</summary>
    void IJsonOnDeserialized.OnDeserialized()
    {
        usernameID ??= FormatTag(_random.Next(0, 9999));
        username ??= FormatGuestName(_random.Next(0, 1000));
        friendList ??= string.Empty;
        chests ??= new PlayerUser(_random).chests;
        atkunits ??= new PlayerUser(_random).atkunits;
        defunits ??= new PlayerUser(_random).defunits;
    }
}
