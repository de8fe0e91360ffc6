namespace Vantorel.Core;

// What the core application manager's orders (QRXAppManager.Orders.cs) call of neighbours that later parts build.

/// <summary>The event warehouse provider's device identifier, as the core application manager reads it.</summary>
public interface IEventWarehouseDevice : ISeam
{
    /// <summary>Empty while unknown.</summary>
    string EventWarehouseDeviceId { get; }
}
