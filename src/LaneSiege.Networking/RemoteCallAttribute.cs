namespace LaneSiege.Networking;

/// <summary>
/// Marks a behaviour method that peers may call by name through <see cref="NetView.RPC"/>.
/// Parameters may be bool, int, float, string, Vector3, Quaternion, int[] or float[].
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class RemoteCallAttribute : Attribute
{
}
