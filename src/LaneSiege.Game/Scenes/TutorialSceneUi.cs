using System.Numerics;
using LaneSiege.Engine.Scenes;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Scenes;

/// <summary>
/// The tutorial's own widgets, over the match's: the intro cover, the tutorial panel with its picture, title and
/// hint line, the running message with its glow, six hint bubbles and a hovering badge, five arrows and the end
/// panel with its badge, wings and way back to the menu. Everything starts hidden but the cover and the panel.
/// </summary>
public sealed class TutorialSceneUi
{
    /// <summary>What the hint bubbles say, in the order they are tapped. Bubbles 0 and 1 come with the arrow on
    /// the money, 2 with the arrow on the lives, 3 with the arrow on a build pad, 4 with the arrow on the spawn
    /// buttons and 5 with the arrow on the lane switch.</summary>
    public static readonly string[] BubbleTexts =
    [
        "This is your money. Every tower you build costs some of it.",
        "Money comes in over time, and for every unit your towers stop.",
        "These are your lives. Each unit that reaches the end of a road takes one; with none left, the attacker wins.",
        "Towers stand on round pads like this one, beside the roads. Let's build one!",
        "Now you attack! Each button sends a unit for crystals, and crystals grow by one every second.",
        "This switch sends your units down the long or the short road. The short one has a wall to break first.",
    ];

    public const string FirstMessage = "Tap the glowing pad to build a tower";

    public required Canvas Canvas { get; init; }

    /// <summary>The tutorial pieces by index: cover, hint line, panel, (camera rig: none), message, glow.</summary>
    public required Widget?[] Pieces { get; init; }

    public required Image PanelPicture { get; init; }
    public required Text PanelTitle { get; init; }
    public required Text Message { get; init; }
    public required Button[] Bubbles { get; init; }
    public required Widget Badge { get; init; }
    public required Image[] Arrows { get; init; }

    /// <summary>Holds the arrow that points at the build pad; the scene keeps it over the pad.</summary>
    public required Widget PadArrowHolder { get; init; }
    public required Widget EndPanel { get; init; }

    /// <summary>The end panel's animated pieces: badge, left wing, right wing, text and button.</summary>
    public required Widget[] EndPieces { get; init; }
    public required Button MenuButton { get; init; }

    /// <summary>Leaves the tutorial for the menu at any time (it is not offered again).</summary>
    public required Button SkipButton { get; init; }

    /// <summary>Builds the widgets on a canvas over the match's; <paramref name="arrowTargets"/> are the widgets
    /// the five arrows point at (null: the build pad, whose holder <see cref="PadArrowHolder"/> follows it).</summary>
    public static TutorialSceneUi Build(Scene scene, Widget?[] arrowTargets, string defenderPicture)
    {
        Canvas canvas = UiKit.Canvas(scene, "TutorialCanvas", 20);
        Widget root = canvas.Root;

        // The message under the top bar, with a glow that breathes behind it.
        Widget message = root.Add(new Widget("TutMessage") { Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 84), new Vector2(640, 64)), Active = false });
        Widget glow = message.Add(new Image("TutMessageGlow") { Sprite = SpriteNames.Rounded, Color = new Color4(1f, 0.84f, 0.3f, 0.25f), RaycastTarget = false, Layout = RectLayout.Stretch(-6, -6, -6, -6), Active = false });
        message.Add(new Panel("TutMessageBox") { Color = UiKit.Box, Sprite = SpriteNames.Rounded, RaycastTarget = false });
        Text messageText = message.Add(UiKit.Label("TutMsg", "", 30, Anchors.Center, Vector2.Zero, new Vector2(620, 56)));
        messageText.Color = UiKit.Gold;

        // Hint bubbles, each near what it explains.
        Vector2[] bubbleAt = [new(200, 150), new(200, 150), new(-200, 150), new(0, -80), new(0, -190), new(170, -200)];
        Vector2[] bubbleAnchor = [Anchors.Top, Anchors.Top, Anchors.Center, Anchors.Center, Anchors.Bottom, Anchors.Bottom];
        var bubbles = new Button[BubbleTexts.Length];
        for (var i = 0; i < bubbles.Length; i++)
        {
            Button bubble = root.Add(new Button("MSG_IMG" + i, "")
            {
                Color = new Color4(0.97f, 0.95f, 0.86f, 1f),
                Sprite = SpriteNames.Rounded,
                Layout = RectLayout.Fixed(bubbleAnchor[i], bubbleAt[i], new Vector2(480, 132)),
                Active = false,
            });
            bubble.Label.Active = false;
            Text text = bubble.Add(new Text("BubbleText" + i, BubbleTexts[i]) { FontSize = 21, Wrap = true, Color = UiKit.Backdrop, Alignment = TextAlignment.TopLeft, Layout = RectLayout.Stretch(18, 14, 18, 36) });
            text.RaycastTarget = false;
            bubble.Add(UiKit.Label("BubbleTap" + i, "Tap to continue", 16, TextAlignment.Right, RectLayout.Fixed(Anchors.BottomRight, new Vector2(-16, -8), new Vector2(300, 24)))).Color = UiKit.Warn;
            bubbles[i] = bubble;
        }

        Panel badge = root.Add(UiKit.Panel("TutorialBadge", UiKit.Warn, RectLayout.Fixed(Anchors.TopLeft, new Vector2(16, 16), new Vector2(190, 48))));
        badge.RaycastTarget = false;
        badge.Add(UiKit.Label("TutorialBadgeText", "TUTORIAL", 24, Anchors.Center, Vector2.Zero, new Vector2(180, 40)));

        Button skip = root.Add(UiKit.Button("TutSkipB", "SKIP TUTORIAL", UiKit.Quiet, Anchors.TopRight, new Vector2(-16, 16), new Vector2(200, 48), 20));

        // Each arrow hangs on the widget it points at, so it follows that widget wherever the match UI puts it:
        // below it pointing up, or above it pointing down. The pad's arrow hangs on a holder that follows the pad.
        Widget padHolder = root.Add(new Widget("PadArrowHolder") { Layout = RectLayout.Fixed(Anchors.TopLeft, Vector2.Zero, new Vector2(56, 64), Anchors.Bottom) });
        var arrows = new Image[arrowTargets.Length];
        for (var i = 0; i < arrows.Length; i++)
        {
            Widget target = arrowTargets[i] ?? padHolder;
            var down = i >= 2;
            arrows[i] = target.Add(new Image("Arrow" + i)
            {
                Sprite = down ? SpriteNames.ArrowDown : SpriteNames.ArrowUp,
                Color = UiKit.Gold,
                RaycastTarget = false,
                Layout = target == padHolder ? RectLayout.Stretch()
                    : down ? RectLayout.Fixed(Anchors.Top, new Vector2(0, -6), new Vector2(56, 64), Anchors.Bottom)
                    : RectLayout.Fixed(Anchors.Bottom, new Vector2(0, 6), new Vector2(56, 64), Anchors.Top),
                Active = false,
            });
        }

        // The tutorial panel, with the hint line under its title.
        Panel panel = root.Add(UiKit.Panel("TutPanel", UiKit.Box, RectLayout.Fixed(Anchors.Center, new Vector2(0, -20), new Vector2(640, 300))));
        panel.RaycastTarget = false;
        Image picture = panel.Add(new Image("TutIMG") { Sprite = defenderPicture, Color = Color4.White, RaycastTarget = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 26), new Vector2(120, 120)) });
        Text title = panel.Add(UiKit.Label("TutMSG", "Defender Tutorial", 40, Anchors.Top, new Vector2(0, 158), new Vector2(600, 52)));
        title.Color = UiKit.Gold;
        Text hint = panel.Add(UiKit.Label("TutHint", "Read each hint, then tap it to go on", 22, Anchors.Top, new Vector2(0, 224), new Vector2(600, 32)));
        hint.Active = false;

        // The intro cover, over everything until it slides away.
        Panel cover = root.Add(new Panel("TutCover") { Color = new Color4(0.05f, 0.07f, 0.1f, 1f), Sprite = SpriteNames.Gradient });
        cover.Add(UiKit.Label("TutCoverTitle", "WELCOME TO LANESIEGE", 56, Anchors.Center, new Vector2(0, -40), new Vector2(1100, 80))).Color = UiKit.Gold;
        cover.Add(UiKit.Label("TutCoverText", "Learn to defend, then to attack", 28, Anchors.Center, new Vector2(0, 30), new Vector2(1000, 40)));

        // The end panel.
        Panel end = root.Add(new Panel("TutOverPanel") { Color = UiKit.Shade, Active = false });
        Panel endBox = end.Add(UiKit.Panel("TutOverBox", UiKit.Box, RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(720, 460))));
        Image endBadge = endBox.Add(new Image("TutOverBadge") { Sprite = SpriteNames.Circle, Color = UiKit.Gold, Active = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(0, 24), new Vector2(150, 150)) });
        endBadge.Add(new Image("TutOverCheck") { Sprite = SpriteNames.Check, Color = UiKit.Backdrop, RaycastTarget = false, Layout = RectLayout.Fixed(Anchors.Center, Vector2.Zero, new Vector2(80, 80)) });
        Image leftWing = endBox.Add(new Image("TutOverWingL") { Sprite = SpriteNames.ArrowRight, Color = UiKit.Gold, Active = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(-150, 60), new Vector2(70, 90)) });
        Image rightWing = endBox.Add(new Image("TutOverWingR") { Sprite = SpriteNames.ArrowLeft, Color = UiKit.Gold, Active = false, Layout = RectLayout.Fixed(Anchors.Top, new Vector2(150, 60), new Vector2(70, 90)) });
        Widget endText = endBox.Add(new Widget("TutOverText") { Layout = RectLayout.Stretch(0, 190, 0, 0), Active = false });
        endText.Add(UiKit.Label("TutOverTitle", "TUTORIAL COMPLETE", 44, Anchors.Top, Vector2.Zero, new Vector2(680, 56))).Color = UiKit.Gold;
        endText.Add(UiKit.Label("TutOverLine", "You are ready for your first battle.", 24, Anchors.Top, new Vector2(0, 64), new Vector2(680, 34)));
        Button menu = endText.Add(UiKit.Button("TutMenuB", "TO THE MENU", UiKit.Good, Anchors.Bottom, new Vector2(0, -30), new Vector2(300, 70), 28));

        return new TutorialSceneUi
        {
            Canvas = canvas,
            Pieces = [cover, hint, panel, null, message, glow],
            PanelPicture = picture,
            PanelTitle = title,
            Message = messageText,
            Bubbles = bubbles,
            Badge = badge,
            Arrows = arrows,
            PadArrowHolder = padHolder,
            EndPanel = end,
            EndPieces = [endBadge, leftWing, rightWing, endText],
            MenuButton = menu,
            SkipButton = skip,
        };
    }
}
