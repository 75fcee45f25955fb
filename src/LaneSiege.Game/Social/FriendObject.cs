using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Social;

/// <summary>
/// One friend in the friend panel: the display name, a presence dot tinted online or offline, a remove
/// button, and an invite button shown only while the friend is online and the local player hosts a coop room.
/// </summary>
public sealed class FriendObject
{
    /// <summary>Builds an entry over a row made from the friend template (children "FriendName", "IsOnlineImage", "InviteB", "RemoveB").</summary>
    public FriendObject(Widget row)
    {
        Root = row;
        FriendName = row.Find<Text>("FriendName");
        IsOnlineImage = row.Find<Image>("IsOnlineImage");
        InviteB = row.Find<Button>("InviteB");
        RemoveB = row.Find<Button>("RemoveB");
        if (InviteB is not null)
            InviteB.Clicked += InviteFriend;
        if (RemoveB is not null)
            RemoveB.Clicked += RemoveFriend;
    }

    public Widget Root { get; }

    public Text? FriendName;
    public Image? IsOnlineImage;
    public Button? InviteB;
    public Button? RemoveB;
    public Color4 IsOnlineC = new(0.3f, 0.9f, 0.4f, 1f);
    public Color4 IsOfflinC = new(0.45f, 0.45f, 0.5f, 1f);

    /// <summary>The friend's full name.</summary>
    public string Name = "";

    public bool Is_Online;

    /// <summary>The controller this entry belongs to.</summary>
    public FriendlistControl? Control;

    /// <summary>Stores the full name and shows the display name.</summary>
    public void InitObject(string _FriendName)
    {
        Name = _FriendName;
        if (FriendName is not null)
            FriendName.Content = FriendNames.DisplayName(_FriendName);
    }

    /// <summary>Stores the presence and tints the dot.</summary>
    public void IsOnline(bool _IsOnline)
    {
        Is_Online = _IsOnline;
        if (IsOnlineImage is not null)
            IsOnlineImage.Color = _IsOnline ? IsOnlineC : IsOfflinC;
    }

    public bool IsName(string _name) => Name == _name;

    /// <summary>Asks for the removal, which waits for the confirmation.</summary>
    public void RemoveFriend() => Control?.RemoveFriendTemp(Name);

    /// <summary>Invites this friend into the local player's coop room.</summary>
    public void InviteFriend() => Control?.InviteFriend(Name);

    /// <summary>Per frame: the invite button only while the friend is online and a coop room is hosted.</summary>
    public void Update(bool hostingCoop) => InviteB?.SetActive(Is_Online && hostingCoop);
}
