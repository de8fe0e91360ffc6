using Vantorel.Core;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>The new-brick tutorials belong to the game logic, which saves and loads them with its own data.</summary>
public partial class VTLGameLogic
{
    [NonSerialized] private NewBrickPopupManager? _newBrickPopupManager;

    /// <summary>The new-brick tutorials, with the authored groups and conditions (made on first use).</summary>
    public NewBrickPopupManager newBrickPopupManager
    {
        get => _newBrickPopupManager ??= NewBrickPopupManager.CreateFromContent();
        set => _newBrickPopupManager = value;
    }

    private void SaveNewBrickTutorials(QRXIStorageWriter argWriter) => newBrickPopupManager.SaveMyData(argWriter);
    private void LoadNewBrickTutorials(QRXIStorageReader argReader) => newBrickPopupManager.LoadMyData(argReader);
}
