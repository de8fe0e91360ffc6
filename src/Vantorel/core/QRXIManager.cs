namespace Vantorel.Core;

/// <summary>What the application manager calls on every manager it lists: start, per-frame update, save and load.</summary>
public interface QRXIManager : QRXIUpdatable, QRXISaveable
{
    void DoFirstUpdate();
}
