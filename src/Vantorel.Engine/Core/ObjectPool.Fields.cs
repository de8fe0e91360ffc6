using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Vantorel.Engine;

/// <summary>
/// A field marked so keeps what it holds when a pooled copy is taken again, where a new copy would start without it:
/// for non-serialized buffers and caches that are only ever refilled (a body's collider list, a collider's world shape).
/// A marked list is the exception to "without it": a new copy gets an empty list of its own and a copy taken again has
/// its list emptied, so the first use of a prepared copy makes none and no copy carries items over.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class KeptOnReuseAttribute : Attribute { }

public sealed partial class ObjectPool
{
    /// <summary>
    /// Sets the fields of one type back from the template, as the object copier sets a new copy's: values and texts
    /// copied, non-serialized fields at their default, delegates empty, engine objects of the template mapped to the
    /// copy's, lists and arrays refilled in place, plain serializable objects set field by field. Built once per type
    /// into compiled code, so taking a copy again neither reflects nor boxes.
    /// </summary>
    internal sealed class FieldResetter
    {
        private static readonly Dictionary<Type, FieldResetter> cache = new();
        private readonly Action<object, object> plain;
        private readonly RefField[] references;
        private readonly bool isBehaviour;

        private sealed class RefField
        {
            public required Func<object, object?> Get;
            public required Action<object, object?>? Set; // null for a read-only field (refilled in place only)
        }

        private FieldResetter(Type type)
        {
            isBehaviour = typeof(Behaviour).IsAssignableFrom(type);
            var src = Expression.Parameter(typeof(object), "src");
            var dst = Expression.Parameter(typeof(object), "dst");
            var s = Expression.Variable(type, "s");
            var d = Expression.Variable(type, "d");
            var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
            var refs = new List<RefField>();
            foreach (var field in CopiedFields.Of(type))
            {
                var f = field.Info;
                var ft = f.FieldType;
                if (field.ReadOnly)
                {
                    // Read-only: a value never changes; a list or array the copy owns is refilled in place.
                    if (field.Kind is CopiedFields.Kind.Reference or CopiedFields.Kind.Delegate) refs.Add(new RefField { Get = Getter(f), Set = null });
                    continue;
                }
                var target = Expression.Field(d, f);
                switch (field.Kind)
                {
                    case CopiedFields.Kind.NonSerialized:
                        if (field.IsKeptList)
                        {
                            // Emptied, as a new copy's is empty (made by the copier when it is missing).
                            body.Add(Expression.IfThenElse(Expression.Equal(target, Expression.Constant(null, ft)),
                                Expression.Assign(target, Expression.New(ft.GetConstructor(new[] { typeof(int) })!, Expression.Constant(CopiedFields.KeptListCapacity))),
                                Expression.Call(target, ft.GetMethod(nameof(List<int>.Clear))!)));
                            break;
                        }
                        if (field.KeptOnReuse) break;
                        body.Add(Expression.Assign(target, Expression.Default(ft)));
                        break;
                    case CopiedFields.Kind.Delegate:
                        body.Add(Expression.Assign(target, Expression.Default(ft)));
                        break;
                    case CopiedFields.Kind.Value:
                        body.Add(Expression.Assign(target, Expression.Field(s, f)));
                        break;
                    default:
                        if (IsSharedType(ft)) body.Add(Expression.Assign(target, Expression.Field(s, f)));
                        else refs.Add(new RefField { Get = Getter(f), Set = Setter(f) });
                        break;
                }
            }
            body.Add(Expression.Empty());
            plain = Expression.Lambda<Action<object, object>>(Expression.Block(new[] { s, d }, body), src, dst).Compile();
            references = refs.ToArray();
        }

        /// <summary>Types whose objects a copy shares with its template (the copier keeps them as they are).</summary>
        private static bool IsSharedType(Type ft) =>
            ft.IsSealed && !ft.IsArray && !typeof(EngineObject).IsAssignableFrom(ft) && !typeof(IList).IsAssignableFrom(ft)
            && !CopiedFields.IsPlainSerializable(ft);

        private static Func<object, object?> Getter(FieldInfo f)
        {
            var o = Expression.Parameter(typeof(object), "o");
            return Expression.Lambda<Func<object, object?>>(Expression.Convert(Expression.Field(Expression.Convert(o, f.DeclaringType!), f), typeof(object)), o).Compile();
        }

        private static Action<object, object?> Setter(FieldInfo f)
        {
            var o = Expression.Parameter(typeof(object), "o");
            var v = Expression.Parameter(typeof(object), "v");
            var assign = Expression.Assign(Expression.Field(Expression.Convert(o, f.DeclaringType!), f), Expression.Convert(v, f.FieldType));
            return Expression.Lambda<Action<object, object?>>(Expression.Block(assign, Expression.Empty()), o, v).Compile();
        }

        public static FieldResetter For(Type type)
        {
            lock (cache)
            {
                if (!cache.TryGetValue(type, out var r)) cache[type] = r = new FieldResetter(type);
                return r;
            }
        }

        public void Reset(object src, object dst, ObjectPool pool, EngineObject[] own) => Reset(src, dst, pool, own, 0);

        public void Reset(object src, object dst, ObjectPool pool, EngineObject[] own, int depth)
        {
            plain(src, dst);
            if (isBehaviour) ((Behaviour)dst).routines.Clear();
            foreach (var r in references)
            {
                var value = r.Get(src);
                var current = r.Get(dst);
                var next = pool.CopyValue(value, current, own, depth);
                if (!ReferenceEquals(next, current)) r.Set?.Invoke(dst, next);
            }
        }
    }

    /// <summary>Refills a list of values from another of its type, one compiled copier per list type.</summary>
    private static class ValueListCopier
    {
        private static readonly Dictionary<Type, Action<IList, IList>?> copiers = new();

        /// <summary>The copier of a list type whose items are values, or null for items held by reference.</summary>
        public static Action<IList, IList>? For(Type listType)
        {
            lock (copiers)
            {
                if (copiers.TryGetValue(listType, out var c)) return c;
                var item = listType.GetGenericArguments()[0];
                return copiers[listType] = item.IsValueType
                    ? typeof(ValueListCopier).GetMethod(nameof(Copy), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(item).CreateDelegate<Action<IList, IList>>()
                    : null;
            }
        }

        private static void Copy<T>(IList from, IList to)
        {
            var target = (List<T>)to;
            target.Clear();
            target.AddRange((List<T>)from);
        }
    }

    /// <summary>
    /// A copy's value of a field from the template's <paramref name="value"/>, reusing what the copy holds
    /// (<paramref name="current"/>) where it can: as the object copier's, without making new lists and arrays.
    /// </summary>
    private object? CopyValue(object? value, object? current, EngineObject[] own, int depth)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case Delegate:
                return null;
            case EngineObject:
                return Map(value, own);
            case Array arr:
            {
                var elementType = arr.GetType().GetElementType()!;
                bool reuse = current is Array mine && !ReferenceEquals(mine, arr) && mine.GetType() == arr.GetType() && mine.Length == arr.Length;
                var copy = reuse ? (Array)current! : (Array)arr.Clone();
                if (elementType.IsValueType)
                {
                    if (reuse) Array.Copy(arr, copy, arr.Length);
                }
                else if (copy is object?[] objects && arr is object?[] sources)
                    for (int i = 0; i < objects.Length; i++) objects[i] = CopyValue(sources[i], reuse ? objects[i] : null, own, depth + 1);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (value is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var copy = current is IList mine && !ReferenceEquals(mine, list) && mine.GetType() == type ? mine : (IList)Activator.CreateInstance(type)!;
            if (ValueListCopier.For(type) is { } copyValues) copyValues(list, copy); // no boxing of the items
            else
            {
                copy.Clear();
                for (int i = 0; i < list.Count; i++) copy.Add(CopyValue(list[i], null, own, depth + 1));
            }
            return copy;
        }
        if (depth < CopiedFields.MaxPlainDepth && CopiedFields.IsPlainSerializable(type))
        {
            var copy = current is not null && !ReferenceEquals(current, value) && current.GetType() == type
                ? current
                : System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
            FieldResetter.For(type).Reset(value, copy, this, own, depth + 1);
            return copy;
        }
        return value;
    }
}
