namespace LaneSiege.Server.Settings;

/// <summary>
/// One setting of the server: its command-line switch, its configuration key (appsettings.json, and
/// LANESIEGE_KEY in the environment with ':' written as "__"), and how its text lands in the options.
/// </summary>
/// <param name="Switch">The command-line form, e.g. "--urls".</param>
/// <param name="Key">The configuration key, e.g. "Urls" or "Smtp:Host".</param>
/// <param name="ValueName">What the value is, for the help text.</param>
/// <param name="Help">One line for <c>--help</c>.</param>
/// <param name="Apply">Writes the value into the options; throws <see cref="SettingException"/> for a bad value.</param>
public sealed record ServerSetting(string Switch, string Key, string ValueName, string Help, Action<ServerOptions, string> Apply);
