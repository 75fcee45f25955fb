/*
 * Lays out the friend widgets and hands them back as references, wiring no click handlers and
 * filling no live data. Build creates the fixed part once and returns it as an object whose
 * properties point into the widget tree. FriendRow and InviteRow each make a fresh, parentless row
 * sized to the list that takes it. Whoever adds a row reaches its parts through the tree, so the
 * name strings given to row widgets matter as much as the properties here.
 */
using System.Numerics;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The friend widgets of the menu: the list with its online count and the add form on the friends panel,
/// the open invitations in a column that shows over every panel, the remove confirmation, and the two row
/// templates (a friend, an invitation).
/// </summary>
public sealed class FriendsUi
{
    public required Text OnlineCount { get; init; }
    public required VerticalLayout FriendListPanel { get; init; }
    public required Widget AddPanel { get; init; }
    public required Text OwnName { get; init; }
    public required InputField FriendAddInput { get; init; }
    /// <summary>
    /// The widget behind this property is named "AddFriendB", the same name the add button of an
    /// invitation row has, so a search by name must start at the right parent.
    /// </summary>
    public required Button AddB { get; init; }
    public required Text ErrorMSG_Friend { get; init; }
    public required VerticalLayout InviteListPanel { get; init; }
    /// <summary>
    /// Holds the whole modal that UiKit.Modal returns, not the inner box with the text and buttons,
    /// so switching its Active flag covers the question and both answers together.
    /// </summary>
    public required Widget RemoveFriendPanel { get; init; }
    public required Text RemoveFriendNameT { get; init; }
    public required Button RemoveYesB { get; init; }
    public required Button RemoveNoB { get; init; }

    /// <summary>Builds the friend widgets into the friends panel's place and over the menu's root.</summary>
    public static FriendsUi Build(Widget place, Widget root)
    {
        Text count = place.Add(UiKit.Label("OnlineCount", "0 Online", 22, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(6, 0), new Vector2(300, 30), Anchors.TopLeft)));
        count.Color = UiKit.Good;
        // Rows are 50 high with 6 between them, so six take 6 * 50 + 5 * 6 = 330 of the 360, and a
        // seventh would need 386.
        VerticalLayout list = place.Add(new VerticalLayout("FriendListPanel")
        {
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(0, 38), new Vector2(520, 360), Anchors.TopLeft),
            Spacing = 6,
        });

        // Hangs from the right edge. In a place 860 wide, such as the one MenuPanelsUi makes (900
        // less 20 on each side), the 520 list and this 320 panel leave a gap of 20.
        Panel add = place.Add(UiKit.Panel("AddPanel", new Color4(0.1f, 0.13f, 0.19f, 1f), RectLayout.Fixed(Anchors.TopRight, new Vector2(0, 0), new Vector2(320, 300), Anchors.TopRight)));
        // Add returns the child it was given, so the colour lands on the title and not on the
        // panel.
        add.Add(UiKit.Label("AddTitle", "ADD A FRIEND", 24, Anchors.Top, new Vector2(0, 12), new Vector2(300, 32))).Color = UiKit.Gold;
        add.Add(UiKit.Label("AddHint", "Their name and tag, like Name#1234", 16, Anchors.Top, new Vector2(0, 48), new Vector2(300, 24)));
        InputField input = add.Add(UiKit.Field("FriendAddInput", "Name#1234", Anchors.Top, new Vector2(0, 84), new Vector2(280, 48)));
        Button addB = add.Add(UiKit.Button("AddFriendB", "ADD", UiKit.Good, Anchors.Top, new Vector2(0, 146), new Vector2(160, 48), 22));
        // Starts empty at a fixed spot between the button, which ends at 146 + 48 = 194, and the
        // own name at 250, so a message appearing moves nothing.
        Text error = add.Add(UiKit.Label("ErrorMSG_Friend", "", 18, Anchors.Top, new Vector2(0, 204), new Vector2(300, 26)));
        error.Color = UiKit.Error;
        Text own = add.Add(UiKit.Label("OwnFullName", "", 16, Anchors.Top, new Vector2(0, 250), new Vector2(300, 40)));
        own.Color = UiKit.Diamond;

        // Sits under the root instead of the friends place, because the ring turns a panel's
        // object off when it is turned away and invitations must stay visible. The 96 offset
        // clears the 84 high profile bar. Three rows take 3 * 118 + 2 * 8 = 370 of the 400.
        VerticalLayout invites = root.Add(new VerticalLayout("InviteListPanel")
        {
            Layout = RectLayout.Fixed(Anchors.TopRight, new Vector2(-16, 96), new Vector2(380, 400), Anchors.TopRight),
            Spacing = 8,
        });

        Panel remove = UiKit.Modal(root, "RemoveFriendPanel", new Vector2(440, 240), out Panel box);
        box.Add(UiKit.Label("RemoveTitle", "Remove this friend?", 26, Anchors.Top, new Vector2(0, 20), new Vector2(400, 36)));
        Text removeName = box.Add(UiKit.Label("RemoveFriendNameT", "", 24, Anchors.Top, new Vector2(0, 70), new Vector2(400, 34)));
        removeName.Color = UiKit.Gold;
        Button yes = box.Add(UiKit.Button("RemoveYesB", "REMOVE", UiKit.Error, Anchors.Bottom, new Vector2(-90, -24), new Vector2(150, 50), 22));
        Button no = box.Add(UiKit.Button("RemoveNoB", "KEEP", UiKit.Quiet, Anchors.Bottom, new Vector2(90, -24), new Vector2(150, 50), 22));

        return new FriendsUi
        {
            OnlineCount = count,
            FriendListPanel = list,
            AddPanel = add,
            OwnName = own,
            FriendAddInput = input,
            AddB = addB,
            ErrorMSG_Friend = error,
            InviteListPanel = invites,
            RemoveFriendPanel = remove,
            RemoveFriendNameT = removeName,
            RemoveYesB = yes,
            RemoveNoB = no,
        };
    }

    /// <summary>One friend: presence dot, display name, invite (while hosting) and remove.</summary>
    public static Widget FriendRow()
    {
        var row = new Panel("FriendObj") { Color = new Color4(0.1f, 0.13f, 0.19f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(520, 50)) };
        row.Add(new Image("IsOnlineImage") { Sprite = SpriteNames.Circle, Color = new Color4(0.45f, 0.45f, 0.5f, 1f), Layout = RectLayout.Fixed(Anchors.Left, new Vector2(14, 0), new Vector2(22, 22), Anchors.Left) });
        row.Add(UiKit.Label("FriendName", "", 24, TextAlignment.Left, RectLayout.Fixed(Anchors.Left, new Vector2(48, 0), new Vector2(250, 36), Anchors.Left)));
        Button invite = row.Add(UiKit.Button("InviteB", "INVITE", UiKit.Good, Anchors.Right, new Vector2(-70, 0), new Vector2(120, 38), 18));
        // Hidden until the code that fills the row turns it on, so a new row offers no invitation
        // by default.
        invite.Active = false;
        row.Add(UiKit.Button("RemoveB", "X", UiKit.Error, Anchors.Right, new Vector2(-12, 0), new Vector2(40, 38), 18));
        return row;
    }

    /// <summary>One invitation: who invites, the time left, accept, decline and (for a stranger) add as friend.</summary>
    public static Widget InviteRow()
    {
        var row = new Panel("InviteObject") { Color = new Color4(0.16f, 0.24f, 0.36f, 0.97f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(380, 118)) };
        row.Add(UiKit.Label("Username", "", 24, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(14, 8), new Vector2(250, 32), Anchors.TopLeft))).Color = UiKit.Gold;
        row.Add(UiKit.Label("InviteCaption", "invites you to a coop match", 16, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(14, 40), new Vector2(300, 22), Anchors.TopLeft)));
        // Only a starting text: nothing here counts down, so the row's owner has to rewrite it.
        row.Add(UiKit.Label("Timer", "5:00", 22, TextAlignment.Right, RectLayout.Fixed(Anchors.TopRight, new Vector2(-14, 8), new Vector2(90, 32), Anchors.TopRight)));
        row.Add(UiKit.Button("AcceptB", "ACCEPT", UiKit.Good, Anchors.BottomLeft, new Vector2(14, -10), new Vector2(110, 40), 18));
        row.Add(UiKit.Button("DeclineB", "DECLINE", UiKit.Quiet, Anchors.BottomLeft, new Vector2(134, -10), new Vector2(110, 40), 18));
        // Unlike the invite button of a friend row, this one starts visible, so a row for someone
        // who is already a friend needs it switched off.
        row.Add(UiKit.Button("AddFriendB", "+ FRIEND", UiKit.Primary, Anchors.BottomRight, new Vector2(-14, -10), new Vector2(112, 40), 18));
        return row;
    }
}
