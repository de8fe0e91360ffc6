using System.Reflection;

namespace Vantorel.Engine;

/// <summary>
/// The one walk over the fields a copy takes from its original, shared by the object copier (a new copy) and the
/// object pool (a kept copy set back): every instance field of the type and its bases up to <see cref="Component"/>,
/// except those the engine sets up itself (a transform's children and parent, a behaviour's routines), each with what
/// kind of copying it needs. A rule added here reaches both.
/// </summary>
internal static class CopiedFields
{
    /// <summary>How deep plain serializable objects are copied field by field (deeper ones are shared).</summary>
    public const int MaxPlainDepth = 8;

    /// <summary>The room a copy's kept list starts with (what a list's first addition would make).</summary>
    public const int KeptListCapacity = 4;

    public enum Kind
    {
        /// <summary>A value or a text: copied as it is.</summary>
        Value,
        /// <summary>Marked non-serialized: a copy starts with its default.</summary>
        NonSerialized,
        /// <summary>A delegate or an event: a copy starts with no listeners.</summary>
        Delegate,
        /// <summary>Anything else held by reference: mapped (engine objects), copied (lists, arrays, plain
        /// serializable objects) or shared.</summary>
        Reference,
    }

    public readonly record struct Field(FieldInfo Info, Kind Kind, bool KeptOnReuse)
    {
        public bool ReadOnly => Info.IsInitOnly;
        public bool IsValueType => Info.FieldType.IsValueType;

        /// <summary>A kept buffer that is a list: a new copy gets an empty one of its own (with room for a few
        /// items), a copy taken again has its own emptied, so neither makes one at its first use and neither carries
        /// items over.</summary>
        public bool IsKeptList => KeptOnReuse && Kind == Kind.NonSerialized && Info.FieldType.IsGenericType
            && Info.FieldType.GetGenericTypeDefinition() == typeof(List<>);
    }

    private static readonly Dictionary<Type, Field[]> cache = new();

    /// <summary>The copied fields of <paramref name="type"/>, the most derived type's first.</summary>
    public static Field[] Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var fields)) return fields;
            var list = new List<Field>();
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsEngineState(t, f)) continue;
                    var ft = f.FieldType;
                    var kind = f.IsDefined(typeof(NonSerializedAttribute), false) ? Kind.NonSerialized
                        : ft.IsValueType || ft == typeof(string) ? Kind.Value
                        : typeof(Delegate).IsAssignableFrom(ft) ? Kind.Delegate
                        : Kind.Reference;
                    list.Add(new Field(f, kind, !ft.IsValueType && f.IsDefined(typeof(KeptOnReuseAttribute), false)));
                }
            }
            return cache[type] = list.ToArray();
        }
    }

    /// <summary>Fields the copier and the pool set up themselves, from the copy's place in its hierarchy.</summary>
    private static bool IsEngineState(Type declaring, FieldInfo f) =>
        (declaring == typeof(Transform) && f.Name is "children" or "parent")
        || (declaring == typeof(Behaviour) && f.Name == "routines");

    /// <summary>Types of the runtime itself, never copied field by field.</summary>
    public static bool IsSystemType(Type type) => type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal));

    /// <summary>Plain objects a copy gets a copy of, field by field: classes of ours marked serializable.</summary>
    public static bool IsPlainSerializable(Type type) => type.IsDefined(typeof(SerializableAttribute), false) && !IsSystemType(type);
}
