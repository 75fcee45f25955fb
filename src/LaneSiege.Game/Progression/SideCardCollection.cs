using LaneSiege.Engine.Hosting;

namespace LaneSiege.Game.Progression;

/// <summary>A side's card collection, of which the first that wakes on a host is the one others reach by <see cref="instance"/>.</summary>
public abstract class SideCardCollection<TSelf> : CardCollection
    where TSelf : SideCardCollection<TSelf>
{
    public static TSelf? instance
    {
        get => HostLocal<TSelf>.Value;
        set => HostLocal<TSelf>.Value = value;
    }

    protected override void Awake()
    {
        if (instance is null or { IsDestroyed: true })
            instance = (TSelf)this;
        base.Awake();
    }

    protected override void OnDestroy()
    {
        if (instance == this)
            instance = null;
    }
}
