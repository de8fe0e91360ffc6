using Vantorel.Services;

namespace Vantorel.DailyAndLeagues;

/// <summary>A bot of the leagues as authored: its name key, its id (unique, never the player's 1) and its avatar picture.</summary>
[Serializable]
public sealed class HNZLeaguesParticipantDefinition
{
    public LocKey name;
    public int uniqueId;
    /// <summary>The name of the avatar picture.</summary>
    public string? avatar;

    public HNZLeaguesParticipantDefinition() { }

    public HNZLeaguesParticipantDefinition(LocKey argName, int argUniqueId, string? argAvatar = null)
    {
        name = argName;
        uniqueId = argUniqueId;
        avatar = argAvatar;
    }

    public LocKey GetName() => name;
    public int GetUniqueID() => uniqueId;
    public string? GetAvatar() => avatar;

    public override string ToString() => $"bot {uniqueId}";
}
