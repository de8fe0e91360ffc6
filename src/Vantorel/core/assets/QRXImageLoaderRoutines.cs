using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Core;

/// <summary>
/// Where image components run their one-frame give-back routine: the interface manager's object. Without an interface
/// manager, textures are given back at once.
/// </summary>
public static class QRXImageLoaderRoutines
{
    public static Func<MonoBehaviour?> interfaceManager = () => QRXUIManager.instance;
}
