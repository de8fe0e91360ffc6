namespace Vantorel.Core;

/// <summary>An event whose listeners take no argument.</summary>
public sealed class QRXEvent : QRXEventBase<Action>
{
    public void Trigger() => Run(0, static (d, _) => d());

    public static QRXEvent operator +(QRXEvent e, Action listener) { e.Subscribe(listener); return e; }
    public static QRXEvent operator -(QRXEvent e, Action listener) { e.Unsubscribe(listener); return e; }
}

/// <summary>An event whose listeners take one argument.</summary>
public sealed class QRXEvent<T> : QRXEventBase<Action<T>>
{
    public void Trigger(T arg) => Run(arg, static (d, a) => d(a));

    public static QRXEvent<T> operator +(QRXEvent<T> e, Action<T> listener) { e.Subscribe(listener); return e; }
    public static QRXEvent<T> operator -(QRXEvent<T> e, Action<T> listener) { e.Unsubscribe(listener); return e; }
}

/// <summary>An event whose listeners take two arguments.</summary>
public sealed class QRXEvent<T, U> : QRXEventBase<Action<T, U>>
{
    public void Trigger(T arg1, U arg2) => Run((arg1, arg2), static (d, a) => d(a.arg1, a.arg2));

    public static QRXEvent<T, U> operator +(QRXEvent<T, U> e, Action<T, U> listener) { e.Subscribe(listener); return e; }
    public static QRXEvent<T, U> operator -(QRXEvent<T, U> e, Action<T, U> listener) { e.Unsubscribe(listener); return e; }
}

/// <summary>An event whose listeners take three arguments. Only listeners bound to an object are called:
/// a free-standing function is dropped with the null-target warning at the first trigger.</summary>
public sealed class QRXEvent<T, U, V> : QRXEventBase<Action<T, U, V>>
{
    protected override bool FreeFunctionsAreDead => true;

    public void Trigger(T arg1, U arg2, V arg3) => Run((arg1, arg2, arg3), static (d, a) => d(a.arg1, a.arg2, a.arg3));

    public static QRXEvent<T, U, V> operator +(QRXEvent<T, U, V> e, Action<T, U, V> listener) { e.Subscribe(listener); return e; }
}
