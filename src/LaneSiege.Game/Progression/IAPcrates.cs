using System.Globalization;
using LaneSiege.Engine.UI;

namespace LaneSiege.Game.Progression;

/// <summary>One card pack on sale for diamonds: pack <see cref="ID"/> opens chest kind ID + 4.</summary>
public sealed class IAPcrates
{
    public int ID;
    public string _Name = "";
    public Text? _NameT;

    /// <summary>The pack's picture (sprite name).</summary>
    public string _Image = "";

    /// <summary>Cards announced.</summary>
    public int _Amount;

    /// <summary>Price in diamonds.</summary>
    public int _RCUR_price;
    public Text? _RCUR_T;

    /// <summary>The pack's button.</summary>
    public Button? Button;

    /// <summary>Shows the price and the name.</summary>
    public void Start()
    {
        if (_RCUR_T is not null)
            _RCUR_T.Content = _RCUR_price.ToString(CultureInfo.InvariantCulture);
        if (_NameT is not null)
            _NameT.Content = _Name;
    }
}
