using System.Text.Json.Serialization;

namespace LaneSiege.Services.Credentials;

/// <summary>JSON metadata of the credential file's plain form.</summary>
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class CredentialJsonContext : JsonSerializerContext
{
}
