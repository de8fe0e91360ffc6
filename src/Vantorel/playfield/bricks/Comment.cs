using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>An author's note on an object; no behaviour.</summary>
public sealed class Comment : MonoBehaviour
{
    public string Comments = "";
}
