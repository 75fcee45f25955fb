using System.Collections.Concurrent;
using LaneSiege.Engine.Objects;

namespace LaneSiege.Networking;

/// <summary>How a behaviour type's stream frames are written and read, found once per type.</summary>
internal abstract class StreamBinding
{
    private static readonly ConcurrentDictionary<Type, StreamBinding?> Cache = new();

    /// <summary>Append this tick's frame; false when the behaviour writes nothing.</summary>
    public abstract bool Write(Behaviour behaviour, WireWriter writer);

    /// <summary>Read one frame and hand it to the behaviour.</summary>
    public abstract void Read(Behaviour behaviour, ref WireReader reader);

    /// <summary>The binding of a behaviour type that observes a stream, or null.</summary>
    public static StreamBinding? For(Type behaviourType) => Cache.GetOrAdd(behaviourType, Find);

    private static StreamBinding? Find(Type type)
    {
        var observed = Array.FindAll(type.GetInterfaces(),
            i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IStreamObserved<>));
        return observed.Length switch
        {
            0 => null,
            1 => (StreamBinding)Activator.CreateInstance(typeof(FrameBinding<>).MakeGenericType(observed[0].GetGenericArguments()[0]))!,
            _ => throw new InvalidOperationException($"{type.Name} observes more than one stream frame."),
        };
    }
}
