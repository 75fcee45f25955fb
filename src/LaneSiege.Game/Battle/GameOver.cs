using System.Collections;
using System.Globalization;
using LaneSiege.Engine.Maths;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.PostProcessing;
using LaneSiege.Engine.Storage;
using LaneSiege.Engine.Timing;
using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>
/// End screen of a match: decides the shown result, rolls the rewards, leaves the outcome in the
/// preference store for the menu, and reveals the panel's parts one after another.
/// </summary>
public sealed class GameOver : MatchManager<GameOver>
{
    /// <summary>The post-processing volume whose chromatic aberration is turned on at the end.</summary>
    public EffectVolume? volume;

    /// <summary>The end panel.</summary>
    public Widget? EndPanel;

    /// <summary>Result word, opponent name and the versus label.</summary>
    public Text? StateT, PlayerName, VS_Text;

    /// <summary>Reward boxes: chest, rating and money; each with a child text.</summary>
    public Widget? Crat, Elo, Mon;

    /// <summary>Texts of the rating and money boxes.</summary>
    public Text? EloText, MonText;

    /// <summary>The leave button.</summary>
    public Button? LeaveB;

    /// <summary>Result colours.</summary>
    public Color4 WinColor = Color4.FromBytes(60, 220, 90), LostColor = Color4.FromBytes(230, 60, 50);

    /// <summary>The placeholder chest, replaced by a won chest.</summary>
    public Widget? RewardChest;

    /// <summary>The loot table of won chests.</summary>
    public IChestLoot? Loot;

    /// <summary>
    /// Animators of the end panel, result word, versus label, opponent name, chest box, rating box,
    /// money box and leave button, in that order.
    /// </summary>
    public Animator?[] AnimInput = new Animator?[8];

    /// <summary>The widgets the animators above reveal, in the same order.</summary>
    public Widget?[] RevealTargets = new Widget?[8];

    /// <summary>Reveal accumulator.</summary>
    public float Timer;

    /// <summary>Reveal step.</summary>
    public int WaitSec;

    /// <summary>The chest object created for a won chest, if any.</summary>
    public SceneObject? WonChest { get; private set; }

    private static readonly string[] RevealStates = { "Text", "VS", "Text", "Panel", "Panel", "Panel", "Button" };

    /// <summary>Shows the PvP end screen and records the outcome.</summary>
    public void LostGame(bool _WinState, string EnemyName)
    {
        PreferenceStore prefs = Host.Prefs;
        IRandomSource random = Host.Random;
        Play(0, "Button");
        prefs.DeleteKey("LocalStartGame");
        SetText(PlayerName, EnemyName);

        if (prefs.HasKey("SStart"))
        {
            SetText(PlayerName, "Guest_" + random.Range(100, 1000).ToString(CultureInfo.InvariantCulture));
            _WinState = GameManager.instance != null && GameManager.instance.SecI <= 0;
        }

        int money;
        int rating;
        int experience;
        if (_WinState)
        {
            SetText(StateT, "WON", WinColor);
            money = random.Range(100, 300);
            rating = random.Range(50, 110);
            experience = random.Range(40, 70);
            SetText(MonText, "+ " + money.ToString(CultureInfo.InvariantCulture) + " $");
            SetText(EloText, "+ " + rating.ToString(CultureInfo.InvariantCulture), WinColor);
            if (prefs.GetInt("ChestIsFull") == 0)
            {
                AwardChest(prefs);
            }
        }
        else
        {
            SetText(StateT, "LOST", LostColor);
            money = random.Range(10, 60);
            rating = random.Range(50, 80);
            experience = random.Range(10, 25);
            SetText(MonText, "+ " + money.ToString(CultureInfo.InvariantCulture) + " $");
            SetText(EloText, "- " + rating.ToString(CultureInfo.InvariantCulture), LostColor);
        }

        Sounds.GameSounds.Play(_WinState ? Sounds.SoundNames.Win : Sounds.SoundNames.Lose);
        prefs.SetInt("PlayedLastGame", _WinState ? 1 : 0);
        prefs.SetInt("GainMoney", money);
        prefs.SetInt("GainElo", rating);
        prefs.SetInt("GainEXP", experience);

        if (volume != null && volume.Profile.TryGet(out ChromaticAberration aberration))
        {
            aberration.intensity.Value = 1f;
            aberration.intensity.OverrideState = true;
        }

        StartRoutine(Reveal());
    }

    /// <summary>
    /// Shows the coop end screen for <paramref name="Wave"/> waves and records its rewards: money x × 100,
    /// the waves as coop cards, experience x × b with b from 40 to 69, no rating.
    /// </summary>
    public void LostGame(int Wave, string EnemyName)
    {
        PreferenceStore prefs = Host.Prefs;
        Play(0, "Button");
        prefs.DeleteKey("LocalStartGame");
        SetText(PlayerName, EnemyName);
        SetText(StateT, Wave.ToString(CultureInfo.InvariantCulture) + " Waves cleared", WinColor);
        SetText(MonText, "+ " + CoopRewards.MoneyText(Wave) + " $");
        SetText(EloText, "+ " + Wave.ToString(CultureInfo.InvariantCulture), WinColor);
        int b = Host.Random.Range(40, 70);
        Sounds.GameSounds.Play(Sounds.SoundNames.Win);
        prefs.SetInt("PlayedLastGame", 1);
        prefs.SetInt("GainMoney", CoopRewards.MoneyGained(Wave));
        prefs.SetInt("GainElo", 0);
        prefs.SetInt("GainCard", Wave);
        prefs.SetInt("GainEXP", CoopRewards.Experience(Wave, b));

        if (volume != null && volume.Profile.TryGet(out ChromaticAberration aberration))
        {
            aberration.intensity.Value = 1f;
            aberration.intensity.OverrideState = true;
        }

        StartRoutine(Reveal());
    }

    private void AwardChest(PreferenceStore prefs)
    {
        if (Loot is not { } loot || loot.GetChest() is not { } chest)
        {
            return;
        }

        RewardChest?.SetActive(false);
        WonChest = Host.Instantiate(chest, Transform.Position, System.Numerics.Quaternion.Identity, Transform);
        // Where the placeholder stood, in the middle of the chest box.
        var place = RectLayout.Fixed(Anchors.Center, new System.Numerics.Vector2(0, 0), new System.Numerics.Vector2(90, 90));
        if (loot.ShowWon(WonChest, Crat, place) is { } id)
        {
            prefs.SetInt("WonNewChest", id);
        }
    }

    private IEnumerator Reveal()
    {
        while (WaitSec < 8)
        {
            if (Timer > 0.5f)
            {
                Timer = 0f;
                int step = WaitSec;
                WaitSec++;
                if (step < RevealStates.Length)
                {
                    Play(step + 1, RevealStates[step]);
                }
            }

            Timer += Time.DeltaTime;
            yield return null;
        }
    }

    private void Play(int index, string state)
    {
        AnimInput[index]?.Play(state);
        RevealTargets[index]?.SetActive(true);
    }

    private static void SetText(Text? text, string content, Color4? color = null)
    {
        if (text == null)
        {
            return;
        }

        text.Content = content;
        if (color is { } c)
        {
            text.Color = c;
        }
    }
}
