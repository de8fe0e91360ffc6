namespace Vantorel;

/// <summary>
/// A neighbour that another part of the system provides, reached through an interface holding exactly what its
/// callers use. The neighbour (or a test) registers itself here; while nothing is registered, callers skip the
/// step that needs it. Like a scene singleton, the slot belongs to the running world (<see cref="QRXWorldSlot{T}"/>).
/// </summary>
public static class QRXSeam<T> where T : class
{
    private static QRXWorldSlot<T> slot;

    public static T? instance
    {
        get => slot.Get();
        set => slot.Set(value);
    }
}
