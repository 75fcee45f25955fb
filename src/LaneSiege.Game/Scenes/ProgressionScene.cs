/*
 * Builds the chest slots, deck collections, shop and ad panels of the menu by hand: widgets go
 * under panels that the menu scene already made, and the components that drive them sit on one
 * "Progression" object. Build first readies the unit catalogue and the chest templates, since
 * later steps read both, then makes each group of widgets and hands them to its component as
 * fields and click handlers. The helpers below it each make one piece and return it or fill in the
 * component they are given. The object joins the scene only after this wiring. Modals are appended
 * to the menu canvas root, so the message displays have to be moved last again afterwards.
 */
using System.Globalization;
using System.Numerics;
using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;
using LaneSiege.Game.Battle;
using LaneSiege.Game.Content;
using LaneSiege.Game.Menu;
using LaneSiege.Game.Profile;
using LaneSiege.Game.Progression;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The progression of the menu scene: the chest slots with their info panel, the deck collections with the
/// unit upgrade panel, the shop with the timed free chests and the card packs, the ad offer and the local
/// ad's screen; the chest stage is built beside it by <see cref="ChestStageScene"/>.
/// </summary>
public static class ProgressionScene
{
    /// <summary>Where the chest stage stands, far from the menu's own scenery.</summary>
    public static readonly Vector3 StageOrigin = new(1000f, 0f, 0f);

    /// <summary>Builds the progression into the menu scene and binds it to the menu controller.</summary>
    public static ProgressionUi Build(Scene scene, MenuSceneUi menuUi, SceneObject menuCamera, NetworkManagerConnection menu, ShowMessage messages)
    {
        GameHost host = scene.Host;
        var content = ProgressionContent.Shared;
        var catalogue = DefineUnitsStats.Ensure(host);
        // Must run before the slots ask for their templates by name further down, because that
        // lookup relies on what is registered here.
        ChestTemplates.Register(host);
        Widget root = menuUi.Canvas.Root;
        var obj = new SceneObject("Progression");
        // Passed on as a function, not as a user: each component asks again when it needs the
        // player, so it follows the menu's current user and has to cope with null while there is
        // none.
        Func<PlayerUser?> player = menu.GetPlayerUser;

        // Chest slots along the bottom of the menu.
        UserChest slots = obj.AddComponent<UserChest>();
        // The array position is the chest kind: entry k holds the template named for kind k.
        // Reordering it would make a slot show another kind's chest.
        slots.Crates = Enumerable.Range(0, ProgressionContent.SlotKindCount).Select(k => host.Templates.Get(ChestTemplates.TemplateName(k))).ToArray();
        slots.SetNewChest = menu.SetNewChest;
        Widget row = menuUi.Panels.ChestSlots;
        // The index i ties a slot's anchor and timer text together in UserCrate and CrateTimer.
        // Each slot is given the same zero offset, so setting them side by side is left to the row
        // they are added to.
        for (var i = 0; i < Chests.SlotCount; i++)
        {
            Panel slot = row.Add(UiKit.Panel("Slot" + i, new Color4(0.16f, 0.2f, 0.28f, 0.95f), RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(112, 112))));
            slot.Add(UiKit.Label("Empty" + i, "EMPTY", 14, Anchors.Center, new Vector2(0, -8), new Vector2(100, 20))).Color = UiKit.Quiet;
            // The chest's place keeps 26 units free at the bottom for the timer text, which is 24
            // high and sits 2 above the edge. A taller timer needs a larger inset here.
            slots.UserCrate[i] = slot.Add(new Widget("Anchor" + i) { Layout = RectLayout.Stretch(8, 2, 8, 26) });
            slots.CrateTimer[i] = slot.Add(UiKit.Label("CrateTimer" + i, "", 18, Anchors.Bottom, new Vector2(0, -2), new Vector2(110, 24), TextAlignment.Center));
        }

        // The modal has two parts: info is the whole panel, which is shown, hidden and registered
        // for Esc, and infoBox is the box that holds the content. The texts start empty because
        // they depend on the chest that is selected.
        Panel info = UiKit.Modal(root, "ChestInfoPanel", new Vector2(520, 440), out Panel infoBox);
        slots.PanelImage = info;
        slots.ChestNameT = infoBox.Add(UiKit.Label("ChestName", "", 32, Anchors.Top, new Vector2(0, 18), new Vector2(480, 44)));
        slots.ChestImage = infoBox.Add(new Image("ChestImage") { Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 70), new Vector2(180, 180)) });
        slots.AmountT = infoBox.Add(UiKit.Label("AmountT", "", 26, Anchors.Top, new Vector2(0, 262), new Vector2(480, 36)));
        slots.AmountT.Color = UiKit.Gold;
        slots.DurationT = infoBox.Add(UiKit.Label("DurationT", "", 20, Anchors.Top, new Vector2(0, 300), new Vector2(480, 30)));
        Button unlock = infoBox.Add(UiKit.Button("UnlockB", "START UNLOCK", UiKit.Good, Anchors.Bottom, new Vector2(-110, -22), new Vector2(200, 56), 22));
        Button infoClose = infoBox.Add(UiKit.Button("InfoCloseB", "CLOSE", UiKit.Quiet, Anchors.Bottom, new Vector2(110, -22), new Vector2(200, 56), 22));
        unlock.Clicked += slots.OpenSelectedChest;
        infoClose.Clicked += slots.CloseImagePanel;

        // Timed web clock.
        obj.AddComponent<TimeManager>();

        // Deck collections and the upgrade panel beside them.
        MenuPanelsUi panels = menuUi.Panels;
        SkillPanel skill = obj.AddComponent<SkillPanel>();
        // The panel reaches the menu only through these functions: one to read the player, one to
        // write an upgrade and one to announce it. They are set before the object joins the scene.
        skill.GetPlayerUser = player;
        skill.UpgradeUnitWrite = menu.UpgradeUnit;
        skill.UnitLvlUP = messages.UnitLvlUP;
        BuildSkillPanel(panels.DeckDetails, skill);
        ATKSlotPanel atk = obj.AddComponent<ATKSlotPanel>();
        DEFSlotPanel def = obj.AddComponent<DEFSlotPanel>();
        atk.Player = player;
        def.Player = player;
        (atk.panelInvent, atk.panelStorage) = Collection(panels.AtkInvent, "Atk");
        (def.panelInvent, def.panelStorage) = Collection(panels.DefInvent, "Def");
        // Each card is put into the storage row at creation, so Collection must have set
        // panelStorage before this line. The array keeps the catalogue's order, while the slot's
        // Index is taken from the unit itself.
        atk.ATKSlotGroup = catalogue.ATKunit.Select(u => Card(new ATKSlot { Index = u.Index, ATKunit = u }, atk.panelStorage, atk)).ToArray();
        def.DEFSlotGroup = catalogue.DEFunit.Select(u => Card(new DEFSlot { Index = u.Index, DEFunit = u }, def.panelStorage, def)).ToArray();
        // The details panel is shared by both decks. Closing it on a switch keeps an attack unit's
        // details from staying open beside the defence cards, and the other way round.
        panels.DeckSwitchB.Clicked += skill.ClosePanel;

        // The shop: three timed free chests on its front, four card packs on its back.
        AdOfferPanel offer = obj.AddComponent<AdOfferPanel>();
        offer.Build = menu.build;
        offer.Player = player;
        offer.BuyIAPChest = menu.BuyIAPChest;
        panels.FreeShop.Add(UiKit.Label("FreeCaption", "Watch an ad to start the wait, then claim the chest", 18, Anchors.Top, new Vector2(0, 54), new Vector2(1000, 26))).Color = UiKit.Gold;
        for (var i = 0; i < 3; i++)
            offer.RewardB[i] = FreeChestButton(obj, panels.FreeShop, content.RewardButtons[i], offer, i);
        panels.PremiumShop.Add(UiKit.Label("PackCaption", "Card packs for diamonds", 18, Anchors.Top, new Vector2(0, 54), new Vector2(1000, 26))).Color = UiKit.Diamond;
        // Packs are numbered apart from the free chests: the price hint below treats an Offer of 4
        // or more as a pack and reads IAPB[Offer - 4]. With four packs that is 4 to 7, so Offer 5
        // is IAPB[1]. Adding a pack means extending the content list, the chest kinds and this
        // count together.
        for (var i = 0; i < 4; i++)
            offer.IAPB[i] = PackButton(panels.PremiumShop, content.Packs[i], offer, i);

        // One panel serves both the free chests and the card packs, so its description and button
        // text are left blank here and depend on the current offer.
        Panel adPanel = UiKit.Modal(root, "AdPanel", new Vector2(520, 460), out Panel adBox);
        offer.AdPanel = adPanel;
        offer.RewardImage = adBox.Add(new Image("RewardImage") { Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 30), new Vector2(200, 200)) });
        offer.DescripT = adBox.Add(UiKit.Label("DescripT", "", 28, Anchors.Top, new Vector2(0, 246), new Vector2(480, 40)));
        offer.ShowAdB = adBox.Add(UiKit.Button("ShowAdB", "", UiKit.Good, Anchors.Bottom, new Vector2(-110, -26), new Vector2(210, 64), 24));
        offer.ButtonT = offer.ShowAdB.Label;
        // The diamond lies on top of the button, so it must not be a raycast target: otherwise it
        // would take the clicks meant for the button beneath it.
        offer.CrystalI = offer.ShowAdB.Add(new Image("CrystalI") { Sprite = "icons/diamond", Layout = RectLayout.Fixed(Anchors.Left, new Vector2(14, 0), new Vector2(36, 36), Anchors.Left), RaycastTarget = false });
        Button adClose = adBox.Add(UiKit.Button("AdCloseB", "CLOSE", UiKit.Quiet, Anchors.Bottom, new Vector2(110, -26), new Vector2(190, 64), 22));
        offer.ShowAdB.Clicked += offer.ReceiveReward;
        // The buy button sits at the box's left foot: its hint goes across the box, between the text and the buttons.
        ControlHint.Attach(obj, offer.ShowAdB, () => offer.Offer >= 4 && offer.IAPB[offer.Offer - 4] is { } pack
            ? HintTexts.Pack(pack._RCUR_price, player()?.rcur ?? 0)
            : "", 18, RectLayout.Fixed(Anchors.Top, new Vector2(0, 306), new Vector2(480, 26)));
        adClose.Clicked += offer.CloseAdPanel;

        Panel lose = UiKit.Modal(root, "LoseMsgPanel", new Vector2(560, 380), out Panel loseBox);
        offer.LoseMsgPanel = lose;
        loseBox.Add(UiKit.Label("LoseTitle", "Lost this one?", 32, Anchors.Top, new Vector2(0, 20), new Vector2(520, 44)));
        loseBox.Add(UiKit.Label("LoseText", "Watch a short ad and open a free chest now.", 22, Anchors.Top, new Vector2(0, 76), new Vector2(520, 32)));
        // The picture is looked up by the same constant that names the instant chest's kind, so
        // changing the kind there changes the picture too.
        loseBox.Add(new Image("LoseChest") { Sprite = content.Chests[AdOfferPanel.InstantChestKind].Sprite, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 118), new Vector2(140, 140)) });
        offer.LostAdB = loseBox.Add(UiKit.Button("LostAdB", "WATCH AD", UiKit.Good, Anchors.Bottom, new Vector2(-110, -24), new Vector2(200, 60), 22));
        Button loseClose = loseBox.Add(UiKit.Button("LoseCloseB", "NO THANKS", UiKit.Quiet, Anchors.Bottom, new Vector2(110, -24), new Vector2(200, 60), 20));
        // This button starts the ad directly through ShowAd, whereas the button of the shared ad
        // panel goes through ReceiveReward, which also has to handle packs. The two handlers are
        // not interchangeable.
        offer.LostAdB.Clicked += offer.ShowAd;
        loseClose.Clicked += offer.CloseAdPanel;

        // The local ad covers everything while it plays.
        Canvas adCanvas = UiKit.Canvas(scene, "AdCanvas", 60);
        AdScreen adScreen = obj.AddComponent<AdScreen>();
        BuildAdScreen(adCanvas.Root, adScreen);

        // The chest stage.
        CrateOpenManager stage = obj.AddComponent<CrateOpenManager>();
        // The slots and the offer share this one stage, so a chest from either source is opened in
        // the same place and its IsOpen covers both.
        slots.Stage = stage;
        offer.Stage = stage;
        ChestStageScene.Build(scene, obj, stage, menuCamera, menuUi.Canvas.Object, menu, content, catalogue);
        // Each menu panel is expected to carry a Canvas component. The null-forgiving mark only
        // silences the compiler, so a panel without one would put a null into this array.
        stage.MenuCanvases = panels.Panels.Select(p => p.GetComponent<Canvas>()!).ToArray();

        scene.Add(obj);
        // The order of these registrations does not matter, because PanelEscape picks the panel by
        // draw order. They must follow BuildAdScreen, though, which sets the Root and SkipB used
        // in the last one.
        PanelEscape.In(scene)
            .Closes(info, infoClose)
            // A card pack's panel is a purchase: it waits for the price button or CLOSE.
            .Closes(adPanel, () =>
            {
                // IsPack is read at each press, since the same panel may show a free chest now and
                // a pack later; a fixed Holds could not tell them apart. Over a pack the press
                // ends here without effect: the panel still counts as the topmost one, so the
                // scene's Fallback does not run either.
                if (!offer.IsPack)
                    adClose.PerformClick();
            })
            .Closes(lose, loseClose)
            .Closes(adScreen.Root!, adScreen.SkipB!);

        // The displays that may open over a progression panel stay above them.
        foreach (var top in new Widget[] { menuUi.UnitLvlUpP, menuUi.LevelUpPanel, menuUi.MSGCanvas, menuUi.DisconnectPanel })
            top.SetAsLastSibling();

        // AdScreen here is the root of the ad canvas, not the cover inside it. It is the cover
        // that starts inactive and that the AdScreen component holds as its Root.
        return new ProgressionUi
        {
            ChestInfoPanel = info,
            UnlockB = unlock,
            AdPanel = adPanel,
            LoseMsgPanel = lose,
            AdScreen = adCanvas.Root,
        };
    }

    // The unit details beside the deck: picture, name, level, text, card bar and upgrade, then the three stat blocks.
    private static void BuildSkillPanel(Widget place, SkillPanel skill)
    {
        // The hint and the details share one place. The details start inactive, so the hint is
        // what the player sees first; the component gets both so that it can swap them.
        Text hint = place.Add(UiKit.Label("DetailsHint", "Tap a card to see its stats and upgrade it", 20, Anchors.Center, Vector2.Zero, new Vector2(300, 90)));
        hint.Color = UiKit.Quiet;
        hint.Wrap = true;
        Widget p = place.Add(new Widget("SkillPanel") { Active = false });
        skill.Root = p;
        skill.Hint = hint;
        skill.UnitImage = p.Add(new Image("UnitImage") { Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(10, 10), new Vector2(76, 101)) });
        skill.UnitName = p.Add(UiKit.Label("UnitName", "", 22, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(96, 8), new Vector2(170, 32))));
        p.Add(UiKit.Label("LvlCaption", "LV", 14, TextAlignment.Right, RectLayout.Fixed(Anchors.TopRight, new Vector2(-46, 14), new Vector2(30, 20))));
        skill.UnitLvl = p.Add(UiKit.Label("UnitLvl", "", 26, TextAlignment.Center, RectLayout.Fixed(Anchors.TopRight, new Vector2(-8, 6), new Vector2(40, 34))));
        skill.UnitLvl.Color = UiKit.Gold;
        skill.SkillDescript = p.Add(UiKit.Label("SkillDescript", "", 13, TextAlignment.TopLeft, RectLayout.Fixed(Anchors.TopLeft, new Vector2(96, 44), new Vector2(230, 68))));
        skill.SkillDescript.Wrap = true;
        // The bar is three widgets on one rectangle, drawn in the order they are added:
        // background, fill, then the card text. Moving or resizing the bar means changing all
        // three, and a different order would hide the text or the fill.
        p.Add(new Panel("BarBack") { Color = new Color4(0.2f, 0.22f, 0.28f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(10, 124), new Vector2(170, 28)) });
        skill.UpgradeBI = p.Add(new Image("UpgradeBI") { Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(10, 124), new Vector2(170, 28)) });
        skill.UpgradeBT = p.Add(UiKit.Label("UpgradeBT", "", 18, TextAlignment.Center, RectLayout.Fixed(Anchors.TopLeft, new Vector2(10, 124), new Vector2(170, 28))));
        skill.UpgradeB = p.Add(UiKit.Button("UpgradeB", "UPGRADE", UiKit.Good, Anchors.TopRight, new Vector2(-10, 116), new Vector2(140, 40), 18));
        skill.UpgradeZ = p.Add(UiKit.Label("UpgradeZ", "", 14, Anchors.TopRight, new Vector2(-10, 158), new Vector2(140, 18)));
        skill.UpgradeZ.Color = UiKit.Gold;
        skill.UpgradeWhy = p.Add(UiKit.Label("UpgradeWhy", "", 12, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(96, 100), new Vector2(230, 18))));
        skill.UpgradeWhy.Color = new Color4(1f, 0.8f, 0.45f, 1f);
        skill.UpgradeB.Clicked += skill.UpgradeUnit;
        for (var b = 0; b < 3; b++)
        {
            // The blocks start at x = 8, 117 and 226: a step of 109 for a width of 105 leaves gaps
            // of 4.
            Panel block = p.Add(UiKit.Panel("Stage" + b, new Color4(0.1f, 0.13f, 0.19f, 1f), RectLayout.Fixed(Anchors.TopLeft, new Vector2(8 + (b * 109), 180), new Vector2(105, 232))));
            block.Add(UiKit.Label("StageCaption" + b, "STAGE " + (b + 1).ToString(CultureInfo.InvariantCulture), 13, Anchors.Top, new Vector2(0, 3), new Vector2(100, 18))).Color = UiKit.Gold;
            // The stack begins 22 down to clear the stage caption, which ends at 21. It stays
            // empty here; its rows come from the functions in skill.Skills.
            skill.StatsPanel[b] = block.Add(new VerticalLayout("Stats" + b) { Layout = RectLayout.Stretch(3, 22, 3, 3), Spacing = 1 });
        }

        // Every entry holds the same function, and the icon number passed in the call decides
        // which stat the row shows. A new row is made on each call, so nothing is shared between
        // the three blocks.
        for (var i = 0; i < skill.Skills.Length; i++)
            skill.Skills[i] = StatRow;
    }

    // One stat row: the icon, the value text and the bonus text (the first two texts are value and bonus).
    private static Widget StatRow(int icon)
    {
        // The width of 99 is the 105 of a stage block less the inset of 3 on both sides. Value has
        // to be added before Bonus, since the two are told apart by their order.
        var row = new Widget("StatRow" + icon.ToString(CultureInfo.InvariantCulture)) { Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(99, 34)) };
        row.Add(UiKit.Label("Value", "", 14, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(24, 0), new Vector2(76, 18))));
        row.Add(UiKit.Label("Bonus", "", 11, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(24, 17), new Vector2(76, 15)))).Color = UiKit.Good;
        row.Add(new Image("Icon") { Sprite = StatIcons.Sprite(icon), Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(0, 7), new Vector2(20, 20)), RaycastTarget = false });
        return row;
    }

    /// <summary>
    /// Makes the two card rows of one side and returns them for its collection component. The side
    /// prefix keeps the attack and defence widget names distinct.
    /// </summary>
    private static (Widget Invent, Widget Storage) Collection(Widget list, string side)
    {
        list.Add(UiKit.Label(side + "InPlay", "IN PLAY", 14, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(6, 0), new Vector2(200, 20))));
        list.Add(UiKit.Label(side + "Stored", "STORAGE", 14, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(470, 0), new Vector2(160, 20))));
        // Sized for four cards: 4 × 100 plus three gaps of 6 is 418, within 424. The storage row
        // likewise fits two, 206 within 210. Child height is not controlled, so cards keep their
        // own 226.
        var invent = list.Add(new HorizontalLayout(side + "Invent") { Spacing = 6, ControlChildHeight = false, Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(0, 24), new Vector2(424, 230)) });
        // Added before the storage row so that it is drawn behind the cards.
        list.Add(new Panel(side + "StorageBack") { Color = new Color4(0.1f, 0.12f, 0.17f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(458, 20), new Vector2(224, 238)) });
        var storage = list.Add(new HorizontalLayout(side + "Storage") { Spacing = 6, ControlChildHeight = false, Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(466, 24), new Vector2(210, 230)) });
        list.Add(UiKit.Label(side + "DeckHint", "Tap a storage card, then the card it replaces", 14, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(6, 266), new Vector2(600, 20)))).Color = UiKit.Quiet;
        return (invent, storage);
    }

    /// <summary>
    /// Makes the button for one unit, ties it to its slot and returns the same slot, so that it can
    /// be used inside a Select. With a null storage the card is still made and wired but has no
    /// parent.
    /// </summary>
    private static T Card<T>(T slot, Widget? storage, CardCollection collection) where T : UnitSlot
    {
        var unit = slot.Unit;
        var card = new Button("Card" + unit.Index.ToString(CultureInfo.InvariantCulture), "")
        {
            Sprite = SpriteNames.Rounded,
            Color = new Color4(0.22f, 0.27f, 0.36f, 1f),
            Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(100, 226)),
        };
        slot.Icon = card.Add(new Image("Icon") { Sprite = unit.UnitSprite, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 6), new Vector2(96, 128)), RaycastTarget = false });
        card.Add(UiKit.Label("Name", unit.Name, 15, Anchors.Top, new Vector2(0, 140), new Vector2(100, 40))).RaycastTarget = false;
        slot.Caption = card.Add(UiKit.Label("Caption", "", 14, Anchors.Bottom, new Vector2(0, -10), new Vector2(100, 36)));
        slot.Caption.Color = UiKit.Gold;
        slot.Card = card;
        storage?.Add(card);
        // The click passes the slot itself, so it stays right wherever the card is moved between
        // the rows. What a tap means, choosing or swapping, is decided by the collection.
        card.Clicked += () => collection.SelectItem(slot);
        return slot;
    }

    private static DailyReward FreeChestButton(SceneObject obj, Widget shopBox, RewardButtonInfo info, AdOfferPanel offer, int i)
    {
        // Free chests use the chest kinds from 8 on: button 0 shows kind 8 and button 2 shows kind
        // 10. The content must list at least that many kinds, or this lookup throws.
        var kind = ProgressionContent.Shared.Chests[i + 8];
        DailyReward reward = obj.AddComponent<DailyReward>();
        reward.Configure(info.Index);
        reward.hours = info.Hours;
        reward.minutes = info.Minutes;
        reward.seconds = info.Seconds;
        reward.TimeType = info.TimeType;
        // The buttons start at x = 70, 400 and 730, which leaves 30 between them at a width of
        // 300.
        var b = shopBox.Add(new Button("RewardB" + i.ToString(CultureInfo.InvariantCulture), "")
        {
            Sprite = SpriteNames.Rounded,
            Color = new Color4(0.2f, 0.26f, 0.36f, 1f),
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(70 + (i * 330), 100), new Vector2(300, 270)),
        });
        b.Add(new Image("Locked") { Sprite = kind.Sprite, Color = new Color4(0.3f, 0.3f, 0.35f, 1f), Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 10), new Vector2(150, 150)), RaycastTarget = false });
        // The same picture in full colour lies exactly over the dimmed one and is filled
        // vertically, so the filled share shows how far the wait has come. The two layouts must
        // stay equal.
        reward._progress = b.Add(new Image("Progress") { Sprite = kind.Sprite, FillMethod = FillMethod.Vertical, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 10), new Vector2(150, 150)), RaycastTarget = false });
        b.Add(UiKit.Label("Title", kind.Title + " · " + kind.Amount.ToString(CultureInfo.InvariantCulture) + " cards", 18, Anchors.Top, new Vector2(0, 166), new Vector2(290, 26))).RaycastTarget = false;
        b.Add(UiKit.Label("Wait", "Ready " + UserChest.DurationText(new TimeSpan(info.Hours, info.Minutes, info.Seconds)) + " after an ad", 14, Anchors.Top, new Vector2(0, 194), new Vector2(290, 20))).Color = UiKit.Quiet;
        reward.timeLabel = b.Add(UiKit.Label("timeLabel", "", 22, Anchors.Bottom, new Vector2(0, -12), new Vector2(280, 30)));
        reward.timeLabel.Color = UiKit.Gold;
        // Shares its rectangle with timeLabel, so only one of the two should hold text at a time.
        reward.TimeLeft = b.Add(UiKit.Label("TimeLeft", "", 22, Anchors.Bottom, new Vector2(0, -12), new Vector2(280, 30)));
        reward.timerButton = b;
        // Here i is a parameter, so each button keeps its own number. A lambda written directly in
        // the caller's for loop would share the loop variable, and every button would then open
        // offer 3, its value after the loop.
        b.Clicked += () => offer.OpenAdPanel(i);
        return reward;
    }

    private static IAPcrates PackButton(Widget shopBox, PackInfo info, AdOfferPanel offer, int i)
    {
        // Packs use the chest kinds from 4 on, so pack 1 shows kind 5. Only the picture comes from
        // the kind; title, amount and price come from the pack's own entry.
        var kind = ProgressionContent.Shared.Chests[i + 4];
        var b = shopBox.Add(new Button("PackB" + i.ToString(CultureInfo.InvariantCulture), "")
        {
            Sprite = SpriteNames.Rounded,
            Color = new Color4(0.2f, 0.26f, 0.36f, 1f),
            Layout = RectLayout.Fixed(Anchors.TopLeft, new Vector2(40 + (i * 260), 100), new Vector2(240, 270)),
        });
        b.Add(new Image("PackImage") { Sprite = kind.Sprite, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 10), new Vector2(140, 140)), RaycastTarget = false });
        var pack = new IAPcrates
        {
            ID = info.ID,
            _Name = info.Title,
            _Image = kind.Sprite,
            _Amount = info.Amount,
            _RCUR_price = info.Price,
            Button = b,
            _NameT = b.Add(UiKit.Label("Name", "", 20, Anchors.Top, new Vector2(0, 156), new Vector2(230, 28))),
        };
        b.Add(UiKit.Label("Cards", info.Amount.ToString(CultureInfo.InvariantCulture) + " cards", 16, Anchors.Top, new Vector2(0, 186), new Vector2(230, 22)));
        b.Add(new Image("Dia") { Sprite = "icons/diamond", Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(-48, -16), new Vector2(30, 30)), RaycastTarget = false });
        pack._RCUR_T = b.Add(UiKit.Label("Price", "", 26, TextAlignment.Left, RectLayout.Fixed(Anchors.Bottom, new Vector2(20, -16), new Vector2(100, 32))));
        pack._RCUR_T.Color = UiKit.Diamond;
        // Called by hand because the pack is created with new and not added to an object as a
        // component. It comes after the button and both texts are set, so that it finds them in
        // place.
        pack.Start();
        b.Clicked += () => offer.OpenIAP(i);
        return pack;
    }

    private static void BuildAdScreen(Widget root, AdScreen screen)
    {
        // The cover starts inactive and carries the whole ad, so switching this one widget shows
        // or hides everything added below.
        Panel cover = root.Add(new Panel("AdCover") { Color = new Color4(0.05f, 0.06f, 0.12f, 1f), Sprite = SpriteNames.Gradient, Active = false });
        screen.Root = cover;
        cover.Add(UiKit.Label("AdTag", "AD", 18, TextAlignment.Left, RectLayout.Fixed(Anchors.TopLeft, new Vector2(20, 16), new Vector2(60, 24)))).Color = UiKit.Quiet;
        cover.Add(UiKit.Label("AdTitle", "LANESIEGE: HOLD THE LANES", 44, Anchors.Center, new Vector2(0, -230), new Vector2(1000, 60))).Color = UiKit.Gold;
        string[] actors = ["card_ila", "chests/chest3", "card_bolt"];
        // Offsets grow downwards, so y = 120, 0 and -120 puts the first actor lowest; at 110 high
        // they stand 10 apart. The cast makes the array one of Widget? instead of Image, as the
        // field expects.
        screen.Actors = actors.Select((s, i) => (Widget?)cover.Add(new Image("Actor" + i.ToString(CultureInfo.InvariantCulture)) { Sprite = s, Layout = RectLayout.Fixed(Anchors.Center, new Vector2(0, 120 - (i * 120)), new Vector2(110, 110)), RaycastTarget = false })).ToArray();
        cover.Add(new Panel("AdBarBack") { Color = new Color4(0.2f, 0.22f, 0.28f, 1f), Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -40), new Vector2(700, 16)) });
        screen.Bar = cover.Add(new Image("AdBar") { Color = UiKit.Gold, Sprite = SpriteNames.Rounded, Layout = RectLayout.Fixed(Anchors.Bottom, new Vector2(0, -40), new Vector2(700, 16)) });
        // Ends 200 from the right edge, which leaves 30 between it and the skip button, whose 150
        // width and offset of 20 take up 170.
        screen.CountdownT = cover.Add(UiKit.Label("AdCountdown", "", 26, TextAlignment.Right, RectLayout.Fixed(Anchors.TopRight, new Vector2(-200, 18), new Vector2(260, 40))));
        screen.SkipB = cover.Add(UiKit.Button("SkipB", "SKIP", UiKit.Quiet, Anchors.TopRight, new Vector2(-20, 16), new Vector2(150, 48), 22));
    }
}
