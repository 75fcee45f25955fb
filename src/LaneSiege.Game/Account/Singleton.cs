using LaneSiege.Engine.Hosting;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Game.Account;

/// <summary>
/// A component of which one instance is registered per game host. <see cref="Instance"/> gives the
/// registered one, else the first loaded one, else a new object named after the type; a second one that
/// wakes destroys its own object.
/// </summary>
public abstract class Singleton<T> : Behaviour
    where T : Singleton<T>, new()
{
    /// <summary>Keep the instance's object alive across scene loads.</summary>
    public bool dontDestroy;

    /// <summary>The registered instance of the current host.</summary>
    protected static T? m_instance
    {
        get => HostLocal<T>.Value;
        set => HostLocal<T>.Value = value;
    }

    /// <summary>The registered instance; found or made on first use.</summary>
    public static T Instance
    {
        get
        {
            if (m_instance is { IsDestroyed: false } registered)
                return registered;
            var host = GameHost.Current ?? throw new InvalidOperationException("No current GameHost.");
            var found = host.FindComponent<T>();
            if (found is null)
            {
                var obj = new SceneObject(typeof(T).Name);
                found = obj.AddComponent<T>();
                host.Add(obj);
            }

            m_instance = found;
            return found;
        }
    }

    protected override void Awake()
    {
        if (m_instance is { IsDestroyed: false } registered && registered != this)
        {
            Destroy(Object);
            return;
        }

        m_instance = (T)this;
        if (dontDestroy)
        {
            Transform.SetParent(null);
            Host.Scenes.DontDestroyOnLoad(Object);
        }
    }
}
