using System.Numerics;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The rotating menu's frame: four panels, each on its own canvas and object, between the profile bar and the
/// bar of four menu buttons. Panel 1 is the battle panel (search, coop, leaderboard, the chest slots' row),
/// panel 2 the deck panel (a defender face and an attacker face), panel 3 the shop (free chests and the
/// premium shop), panel 4 the friends panel. Other builders put their widgets into the places named here.
/// </summary>
public sealed class MenuPanelsUi
{
    /// <summary>Height of the profile bar above the panels and of the menu bar below them.</summary>
    public const float TopBand = 84f;
    public const float BottomBand = 96f;

    public static readonly string[] Titles = ["BATTLE", "DECK", "SHOP", "FRIENDS"];

    /// <summary>Panel i+1's object; the ring turns it off while the panel is turned away.</summary>
    public required SceneObject[] Panels { get; init; }

    /// <summary>Panel i+1's content: everything on the panel sits in it (the ring slides it).</summary>
    public required Widget[] Contents { get; init; }

    /// <summary>The battle panel's content.</summary>
    public Widget Battle => Contents[0];

    /// <summary>Row along the battle panel's foot for the seven chest slots.</summary>
    public required HorizontalLayout ChestSlots { get; init; }

    /// <summary>The deck panel's two faces, with the two inventory lists and the switch.</summary>
    public required Panel DeckFront { get; init; }
    public required Panel DeckBack { get; init; }
    public required Widget DefInvent { get; init; }
    public required Widget AtkInvent { get; init; }
    public required Button DeckSwitchB { get; init; }

    /// <summary>Place on the deck panel beside the faces, for the unit details of the selected card.</summary>
    public required Widget DeckDetails { get; init; }

    /// <summary>The shop's two faces and the switch with its text.</summary>
    public required Panel FreeShop { get; init; }
    public required Panel PremiumShop { get; init; }
    public required Button ShopSwitchB { get; init; }
    public required Text SwitchText { get; init; }

    /// <summary>The friends panel's list place.</summary>
    public required Widget FriendsPlace { get; init; }

    /// <summary>The bar of four menu buttons; each has its marker line as second child.</summary>
    public required Button[] BarButtons { get; init; }

    /// <summary>Pieces that the start animations move, by group (deck, shop, friends; the battle group is the
    /// menu builder's).</summary>
    public required Widget[][] Animated { get; init; }

    /// <summary>Builds the four panel canvases into the scene and the menu bar into <paramref name="menuRoot"/>.</summary>
    public static MenuPanelsUi Build(Scene scene, Widget menuRoot)
    {
        var panels = new SceneObject[4];
        var contents = new Widget[4];
        for (var i = 0; i < 4; i++)
        {
            Canvas canvas = UiKit.Canvas(scene, "MenuPanel" + (i + 1), -10 + i);
            panels[i] = canvas.Object;
            contents[i] = canvas.Root.Add(new Widget("Panel" + (i + 1) + "Content") { Layout = RectLayout.Stretch(0, TopBand, 0, BottomBand) });
        }

        // Battle: the search, coop and leaderboard widgets are added by the menu builder; the chest row sits at the foot.
        Widget battle = contents[0];
        HorizontalLayout chests = battle.Add(new HorizontalLayout("ChestSlots")
        {
            Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(160, -8), new Vector2((7 * 112) + (6 * 10), 112)),
            Spacing = 10,
        });

        // Deck: two faces in one place; the defender face is up first.
        Widget deck = contents[1];
        Text deckTitle = deck.Add(UiKit.Label("DeckTitle", "YOUR DECKS", 34, Anchors.Top, new Vector2(0, 14), new Vector2(600, 44)));
        deckTitle.Color = UiKit.Gold;
        Widget deckFaces = deck.Add(new Widget("DeckFaces"));
        Panel front = deckFaces.Add(UiKit.Panel("DeckFront", UiKit.Box, RectLayout.Fixed(Anchors.Center, new Vector2(-150, 24), new Vector2(760, 420))));
        front.Add(UiKit.Label("DeckFrontTitle", "DEFENDERS", 28, Anchors.Top, new Vector2(0, 14), new Vector2(700, 38)));
        Widget defList = front.Add(new Widget("DefInvent") { Layout = RectLayout.Stretch(20, 64, 20, 20) });
        Panel back = deckFaces.Add(UiKit.Panel("DeckBack", UiKit.Box, RectLayout.Fixed(Anchors.Center, new Vector2(-150, 24), new Vector2(760, 420))));
        back.Add(UiKit.Label("DeckBackTitle", "ATTACKERS", 28, Anchors.Top, new Vector2(0, 14), new Vector2(700, 38)));
        Widget atkList = back.Add(new Widget("AtkInvent") { Layout = RectLayout.Stretch(20, 64, 20, 20), Active = false });
        back.Active = false;
        Widget details = deck.Add(UiKit.Panel("DeckDetails", UiKit.Box, RectLayout.Fixed(Anchors.Center, new Vector2(420, 24), new Vector2(340, 420))));
        Button deckSwitch = deck.Add(UiKit.Button("DeckSwitchB", "SHOW ATTACKERS", UiKit.Primary, Anchors.Bottom, new Vector2(-150, -10), new Vector2(300, 56), 22));

        // Shop: free chests first, the premium shop on the back.
        Widget shop = contents[2];
        Text shopTitle = shop.Add(UiKit.Label("ShopTitle", "SHOP", 34, Anchors.Top, new Vector2(0, 14), new Vector2(600, 44)));
        shopTitle.Color = UiKit.Gold;
        Widget shopFaces = shop.Add(new Widget("ShopFaces"));
        Panel free = shopFaces.Add(UiKit.Panel("FreeCan", UiKit.Box, RectLayout.Fixed(Anchors.Center, new Vector2(0, 18), new Vector2(1100, 400))));
        free.Add(UiKit.Label("FreeTitle", "FREE CHESTS", 28, Anchors.Top, new Vector2(0, 14), new Vector2(1000, 38)));
        Panel premium = shopFaces.Add(UiKit.Panel("PremCan", UiKit.Box, RectLayout.Fixed(Anchors.Center, new Vector2(0, 18), new Vector2(1100, 400))));
        premium.Add(UiKit.Label("PremiumTitle", "PREMIUM SHOP", 28, Anchors.Top, new Vector2(0, 14), new Vector2(1000, 38))).Color = UiKit.Diamond;
        premium.Active = false;
        Button shopSwitch = shop.Add(UiKit.Button("ShopSwitchB", "Premium Shop", UiKit.Primary, Anchors.Bottom, new Vector2(0, -10), new Vector2(300, 56), 22));

        // Friends.
        Widget friends = contents[3];
        Text friendsTitle = friends.Add(UiKit.Label("FriendsTitle", "FRIENDS", 34, Anchors.Top, new Vector2(0, 14), new Vector2(600, 44)));
        friendsTitle.Color = UiKit.Gold;
        Panel friendsBox = friends.Add(UiKit.Panel("FriendsBox", UiKit.Box, RectLayout.Fixed(Anchors.Center, new Vector2(0, 24), new Vector2(900, 440))));
        Widget friendsPlace = friendsBox.Add(new Widget("FriendsPlace") { Layout = RectLayout.Stretch(20, 20, 20, 20) });
        Image leftBanner = friends.Add(new Image("FriendsBannerL") { Sprite = SpriteNames.ArrowRight, Color = UiKit.Gold, RaycastTarget = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(-230, 20), new Vector2(30, 34)) });
        Image rightBanner = friends.Add(new Image("FriendsBannerR") { Sprite = SpriteNames.ArrowLeft, Color = UiKit.Gold, RaycastTarget = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(230, 20), new Vector2(30, 34)) });

        // The menu bar along the foot of the screen.
        Panel bar = menuRoot.Add(UiKit.Panel("MenuBar", UiKit.Bar, RectLayout.Row(1, 0, BottomBand), rounded: false));
        var buttons = new Button[4];
        for (var i = 0; i < 4; i++)
        {
            var x = (i - 1.5f) * 300f;
            Button b = bar.Add(UiKit.Button("MenuB" + (i + 1), Titles[i], UiKit.Quiet, Anchors.Center, new Vector2(x, -4), new Vector2(280, 64), 24));
            // The panel in view keeps its button's look (not greyed out): its label and marker say which it is.
            b.Colors = ColorBlock.Default with { Disabled = new Color4(0.8f, 0.8f, 0.8f, 1f) };
            b.Add(new Image("Line" + (i + 1)) { Sprite = SpriteNames.Plain, RaycastTarget = false, Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -6), new Vector2(200, 6)) });
            buttons[i] = b;
        }

        return new MenuPanelsUi
        {
            Panels = panels,
            Contents = contents,
            ChestSlots = chests,
            DeckFront = front,
            DeckBack = back,
            DefInvent = defList,
            AtkInvent = atkList,
            DeckSwitchB = deckSwitch,
            DeckDetails = details,
            FreeShop = free,
            PremiumShop = premium,
            ShopSwitchB = shopSwitch,
            SwitchText = shopSwitch.Label,
            FriendsPlace = friendsPlace,
            BarButtons = buttons,
            Animated =
            [
                [deckTitle, deckFaces, details],
                [shopTitle, shopFaces, shopSwitch],
                [leftBanner, friendsTitle, rightBanner, friendsBox],
            ],
        };
    }
}
