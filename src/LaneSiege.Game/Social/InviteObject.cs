using LaneSiege.Engine.UI;
using LaneSiege.Engine.Visuals;

namespace LaneSiege.Game.Social;

/// <summary>
/// One received invitation: the inviter's display name, a countdown from 5:00, accept and decline, and an
/// add-friend button while the inviter is not a friend yet. It closes when answered or after 300 seconds.
/// </summary>
public sealed class InviteObject
{
    /// <summary>Seconds an invitation stays open.</summary>
    public const float Lifetime = 300f;

    /// <summary>Seconds of the appear fade.</summary>
    public const float FadeIn = 0.3f;

    /// <summary>Builds an entry over a row made from the invite template (children "Username", "Timer", "AddFriendB", "AcceptB", "DeclineB").</summary>
    public InviteObject(Widget row)
    {
        Root = row;
        Username = row.Find<Text>("Username");
        Timer = row.Find<Text>("Timer");
        AddFriendB = row.Find<Button>("AddFriendB");
        if (AddFriendB is not null)
            AddFriendB.Clicked += AddFriend;
        if (row.Find<Button>("AcceptB") is { } accept)
            accept.Clicked += () => MatchRequest(true);
        if (row.Find<Button>("DeclineB") is { } decline)
            decline.Clicked += () => MatchRequest(false);
        _panel = row as Panel;
        _color = _panel?.Color ?? Color4.White;
    }

    private readonly Panel? _panel;
    private readonly Color4 _color;
    private float _shown;

    public Widget Root { get; }

    public Text? Username;
    public Text? Timer;
    public Button? AddFriendB;
    public float timeRemaining = Lifetime;
    public bool timerIsRunning;

    /// <summary>The inviter's full name.</summary>
    public string _NameID = "";

    /// <summary>The room to join.</summary>
    public string _RoomID = "";

    /// <summary>The controller this entry belongs to.</summary>
    public FriendlistControl? Control;

    /// <summary>Closed: answered or expired.</summary>
    public bool IsClosed { get; private set; }

    /// <summary>Stores the inviter and the room, shows the name, starts the countdown.</summary>
    public void InitInvite(string _username, string RoomName, bool isFriend)
    {
        _NameID = _username;
        _RoomID = RoomName;
        if (Username is not null)
            Username.Content = FriendNames.DisplayName(_username);
        timerIsRunning = true;
        AddFriendB?.SetActive(!isFriend);
        Fade(0f);
    }

    /// <summary>Per frame: counts down and closes at 0.</summary>
    public void Update(float deltaTime)
    {
        if (_shown < FadeIn)
        {
            _shown += deltaTime;
            Fade(MathF.Min(1f, _shown / FadeIn));
        }

        if (!timerIsRunning)
            return;
        if (timeRemaining > 0f)
        {
            timeRemaining -= deltaTime;
            TimerCountdown(timeRemaining);
            if (timeRemaining > 0f)
                return;
        }

        timeRemaining = 0f;
        timerIsRunning = false;
        Close();
    }

    /// <summary>Shows <paramref name="time"/> as minutes and seconds of time + 1.</summary>
    public void TimerCountdown(float time)
    {
        if (Timer is not null)
            Timer.Content = FriendNames.Countdown(Math.Max(0f, time));
    }

    /// <summary>Adds the inviter as a friend.</summary>
    public void AddFriend()
    {
        AddFriendB?.SetActive(false);
        Control?.AddFriendFromInvite(_NameID);
    }

    /// <summary>Accept (join the room) or decline; either way the entry closes.</summary>
    public void MatchRequest(bool IsAccept)
    {
        if (IsAccept)
            Control?.AcceptInvite(_RoomID);
        Close();
    }

    private void Close()
    {
        if (IsClosed)
            return;
        IsClosed = true;
        Control?.CloseInvite(this);
    }

    private void Fade(float alpha)
    {
        if (_panel is not null)
            _panel.Color = new Color4(_color.R, _color.G, _color.B, _color.A * alpha);
    }
}
