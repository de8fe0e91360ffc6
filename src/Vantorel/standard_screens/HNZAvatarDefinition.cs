using Vantorel.Engine;

namespace Vantorel.Standard;

/// <summary>An avatar picture and its identifier.</summary>
[Serializable]
public sealed class HNZAvatarDefinition
{
    public Sprite? avatar;
    public int uniqueId;
    public Sprite? GetAvatarSprite() => avatar;
    public int GetUniqueID() => uniqueId;
}
