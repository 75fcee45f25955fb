namespace LaneSiege.Networking;

/// <summary>
/// Marks a behaviour method that handles a remote call: its one parameter is the call's record (an
/// <see cref="IRemoteCall{TSelf}"/>), and calls arrive by that record's wire name.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute
{
}
