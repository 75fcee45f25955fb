namespace LaneSiege.Game.Content;

/// <summary>One card pack on sale: pack <see cref="ID"/> opens chest kind ID + 4.</summary>
public sealed class PackInfo
{
    public int ID;

    public string Title = "";

    /// <summary>Cards announced.</summary>
    public int Amount;

    /// <summary>Price in diamonds.</summary>
    public int Price;
}
