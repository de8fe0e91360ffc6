using System.Reflection;
using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// Marks an interface (or, rarely, a class) as a seam: a neighbour that another part of the system provides and
/// that callers reach through <see cref="QRXSeam{T}"/>. Every seam type carries it, so the seams can be listed.
/// </summary>
public interface ISeam { }

/// <summary>
/// A neighbour that another part of the system provides, reached through an interface holding exactly what its
/// callers use. The neighbour (or a test) registers itself here; while nothing is registered, callers skip the
/// step that needs it. Like a scene singleton, the slot belongs to the running world (a <see cref="RuntimeLocal{T}"/>).
/// </summary>
public static class QRXSeam<T> where T : class, ISeam
{
    private static readonly RuntimeLocal<T?> slot = new();

    public static T? instance
    {
        get => slot.Value;
        set => slot.Value = value;
    }
}

/// <summary>The seams of the system as a whole: which exist, and which nobody filled in the running world.</summary>
public static class SeamCatalog
{
    /// <summary>Every seam type of the game's assembly (the types that carry <see cref="ISeam"/> themselves), by name.</summary>
    public static IReadOnlyList<Type> All { get; } = FindAll(typeof(ISeam).Assembly);

    /// <summary>The seam types among the assembly's types: interfaces and classes that carry the marker themselves
    /// (not through another seam, nor as an implementation of one).</summary>
    public static IReadOnlyList<Type> FindAll(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
        return types.Where(IsSeam).OrderBy(t => t.Name, StringComparer.Ordinal).ToArray();
    }

    private static bool IsSeam(Type t)
    {
        if (t == typeof(ISeam) || t.IsGenericTypeDefinition || !typeof(ISeam).IsAssignableFrom(t)) return false;
        if (t.BaseType is { } b && typeof(ISeam).IsAssignableFrom(b)) return false;
        return !t.GetInterfaces().Any(i => i != typeof(ISeam) && typeof(ISeam).IsAssignableFrom(i));
    }

    /// <summary>Whether the seam of the type holds a neighbour in the running world.</summary>
    public static bool IsFilled(Type seam) =>
        typeof(QRXSeam<>).MakeGenericType(seam).GetProperty(nameof(QRXSeam<ISeam>.instance))!.GetValue(null) is not null;

    /// <summary>The seams nobody filled in the running world, by name.</summary>
    public static IReadOnlyList<string> Unfilled() => All.Where(t => !IsFilled(t)).Select(t => t.Name).ToArray();

    /// <summary>The one start-up line of a debug build: the seams nobody filled (a forgotten registration shows here).</summary>
    public static string UnfilledLine()
    {
        var unfilled = Unfilled();
        return $"Seams nobody filled ({unfilled.Count} of {All.Count}): " + (unfilled.Count == 0 ? "none" : string.Join(", ", unfilled));
    }
}
