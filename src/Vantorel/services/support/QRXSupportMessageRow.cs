using Vantorel.Engine;
using Vantorel.Engine.UI;

namespace Vantorel.Services;

/// <summary>A shown message of the conversation: its bubble's text.</summary>
public sealed class QRXSupportMessageRow : MonoBehaviour
{
    public Text? text;
}
