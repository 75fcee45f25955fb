namespace LaneSiege.Game.Content;

/// <summary>Settings the build carries: its version, the platform flag, the advertising ids and the test flag. Read-only at run time.</summary>
public sealed class BuildSettings
{
    /// <summary>This build's version, compared with the version endpoint's body.</summary>
    public string Build_Version = "";

    /// <summary>Picks the platform's sign-in button, store link and advertising game id.</summary>
    public bool IsApple;

    public string IOS_ID = "";

    public string Android_ID = "";

    /// <summary>Initialise the advertising service in test mode.</summary>
    public bool IsTest;
}
