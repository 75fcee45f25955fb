using System.Numerics;
using LaneSiege.Engine.Input;
using LaneSiege.Engine.Objects;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Battle;

/// <summary>
/// The battle camera: one finger drags it over the map inside a fixed rectangle (it never zooms), and it
/// carries the match's audio source, whose volume follows the sound settings.
/// </summary>
public sealed class CameraController : MatchManager<CameraController>
{
    /// <summary>World units moved per full screen width or height of drag.</summary>
    public static float PanSpeed = 120f;

    /// <summary>Largest z of the camera position.</summary>
    public float TopMax = -50f;

    /// <summary>Smallest z of the camera position.</summary>
    public float BotMax = -105f;

    /// <summary>Smallest z of the camera position in a coop match (its map has a third lane).</summary>
    public const float CoopBotMax = -123f;

    /// <summary>Smallest x of the camera position.</summary>
    public float LeftMax = 43.5f;

    /// <summary>Largest x of the camera position.</summary>
    public float RightMax = 184f;

    /// <summary>The camera on the same object.</summary>
    public Camera? cam;

    /// <summary>Screen position of the pan finger at the previous step.</summary>
    public Vector3 lastPanPosition;

    /// <summary>Id of the finger that pans.</summary>
    public int panFingerId;

    /// <summary>Another control (the lane slider) holds the finger; panning is off.</summary>
    public bool IsSliding;

    /// <summary>The match music.</summary>
    public AudioSource? Audio { get; private set; }

    protected override void Start()
    {
        cam = Object.GetComponent<Camera>();
        Audio = Object.GetComponent<AudioSource>();
        if (Audio != null)
        {
            Audio.Volume = Host.Prefs.GetInt("Mute") != 0 ? 0f : Host.Prefs.GetFloat("SoundVolume", 1f);
        }
    }

    /// <summary>The lane slider took the finger.</summary>
    public void DisableCamera() => IsSliding = true;

    /// <summary>The lane slider let the finger go.</summary>
    public void EnableCamera() => IsSliding = false;

    /// <summary>Unmutes and plays the match music.</summary>
    public void PlayMusic()
    {
        if (Audio != null)
        {
            Audio.Mute = false;
            Audio.Play();
        }
    }

    /// <summary>Mutes the match music.</summary>
    public void MuteMusic()
    {
        if (Audio != null)
        {
            Audio.Mute = true;
        }
    }

    protected override void Update()
    {
        GameManager? match = GameManager.instance;
        if (match != null && match.GameIsOverBool)
        {
            return;
        }

        if (GameManagerCoop.instance is { } coop)
        {
            if (coop.GameIsOverBool)
            {
                return;
            }

            BotMax = CoopBotMax;
        }

        InputState input = Host.Input;
        if (IsSliding || input.TouchCount != 1)
        {
            return;
        }

        Touch touch = input.GetTouch(0);
        if (touch.Phase == TouchPhase.Began)
        {
            lastPanPosition = new Vector3(touch.Position, 0f);
            panFingerId = touch.FingerId;
        }
        else if (touch.Phase == TouchPhase.Moved && touch.FingerId == panFingerId)
        {
            PanCamera(new Vector3(touch.Position, 0f));
        }
    }

    /// <summary>Moves the camera against the finger's drag from the last pan position to <paramref name="newPanPosition"/>.</summary>
    public void PanCamera(Vector3 newPanPosition)
    {
        Vector3 offset = cam != null
            ? cam.ScreenToViewportPoint(lastPanPosition - newPanPosition)
            : new Vector3((lastPanPosition.X - newPanPosition.X) / Host.Screen.Width, (lastPanPosition.Y - newPanPosition.Y) / Host.Screen.Height, 0f);
        Vector3 move = new(offset.X * PanSpeed, 0f, offset.Y * PanSpeed);
        Vector3 pos = Transform.Position + move;
        pos.X = Math.Clamp(pos.X, LeftMax, RightMax);
        pos.Z = Math.Clamp(pos.Z, BotMax, TopMax);
        Transform.Position = pos;
        lastPanPosition = newPanPosition;
    }
}
