namespace LaneSiege.Contract.Auth;

/// <summary>Why a password is weak.</summary>
public enum PasswordWeakness
{
    None = 0,

    /// <summary>Fewer characters than the rule asks.</summary>
    TooShort,

    /// <summary>One of the commonest passwords.</summary>
    Common,
}
