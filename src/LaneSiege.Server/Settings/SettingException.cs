namespace LaneSiege.Server.Settings;

/// <summary>A setting whose value cannot be used; the message names the setting and says what it needs.</summary>
public sealed class SettingException(string message) : Exception(message);
