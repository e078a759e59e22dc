using System.Text.Json;

namespace Tamborin.Server.Players;

/// <summary>The player-save body as the client writes it; member names are matched without regard to case.</summary>
internal sealed class SavePlayerRequestBody
{
    public string? UserId { get; set; }
    public string? Username { get; set; }
    public string? UserEmail { get; set; }
    public string? DisplayName { get; set; }
    public string? AvatarData { get; set; }
    public string? Language { get; set; }
    public string? Location { get; set; }
    public string? Timezone { get; set; }
    public string? Data { get; set; }
    public string? Version { get; set; }
    public string? Uuid { get; set; }
    public string? Devices { get; set; }
    public string? RequestId { get; set; }
    public Dictionary<string, JsonElement>? Metadata { get; set; }
}
