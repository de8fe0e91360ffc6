using System.Globalization;

namespace Vantorel.Services;

/// <summary>
/// A text a player reads, kept as what makes it rather than as the words it came out as: a key with format
/// arguments, or a function that composes the text. <see cref="Resolve"/> writes it in the current language, so a
/// label that holds one (<see cref="LocalizeText.Show"/>) can write it again when the language changes. Arguments
/// that are themselves texts (a <see cref="LocKey"/>, a <see cref="LocString"/> or a <see cref="LocText"/>) are
/// written in the current language too; other arguments are formatted with the invariant culture, as
/// <see cref="LocStringExtentions.Format"/> does. A plain string converts to a text that is the same in every
/// language (a number, a name the player gave).
/// </summary>
public readonly struct LocText
{
    public readonly LocKey key;
    public readonly object?[]? args;
    public readonly Func<string>? compose;
    /// <summary>Words that are the same in every language (set from a plain string).</summary>
    public readonly string? plain;

    public LocText(LocKey key, params object?[]? args)
    {
        this.key = key;
        this.args = args;
        compose = null;
        plain = null;
    }

    private LocText(Func<string> compose)
    {
        key = LocKey.INVALID_KEY;
        args = null;
        this.compose = compose;
        plain = null;
    }

    private LocText(string plain)
    {
        key = LocKey.INVALID_KEY;
        args = null;
        compose = null;
        this.plain = plain;
    }

    /// <summary>A text composed by code (a name from content, a key chosen by state…), composed again at each change of language.</summary>
    public static LocText Of(Func<string> compose) => new(compose);

    public static implicit operator LocText(LocKey key) => new(key);
    public static implicit operator LocText(string? plain) => new(plain ?? "");

    /// <summary>Whether there is anything to write (a valid key or a composing function).</summary>
    public bool IsEmpty => compose is null && key == LocKey.INVALID_KEY && string.IsNullOrEmpty(plain);

    /// <summary>The text in the current language.</summary>
    public string Resolve()
    {
        if (plain is not null) return plain;
        if (compose is not null) return compose() ?? "";
        if (key == LocKey.INVALID_KEY) return "";
        if (args is null || args.Length == 0) return key.Get();
        var resolved = new object?[args.Length];
        for (int i = 0; i < args.Length; i++) resolved[i] = ResolveArgument(args[i]);
        return QRXLocalization.SafeFormat(key, CultureInfo.InvariantCulture, resolved);
    }

    public static object? ResolveArgument(object? argument) => argument switch
    {
        LocKey k => k.Get(),
        LocString s => s.Get(),
        LocText t => t.Resolve(),
        _ => argument,
    };

    public override string ToString() => Resolve();
}
