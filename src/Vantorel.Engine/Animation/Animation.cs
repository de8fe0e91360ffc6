
namespace Vantorel.Engine;

/// <summary>How a clip state behaves when its time passes the clip's length.</summary>
public enum AnimationWrapMode
{
    /// <summary>The clip's own mode (Once when the clip has none).</summary>
    Default = 0,
    /// <summary>Stops at the end (the state is disabled and its time goes back to 0).</summary>
    Once = 1,
    Loop = 2,
    PingPong = 4,
    /// <summary>Holds the last pose and keeps playing.</summary>
    ClampForever = 8,
}

/// <summary>
/// A keyframed animation: curves over time, each bound to a float property of the animated object or of a
/// descendant found by a '/'-separated path of names. Transform properties are known ("localPosition.x",
/// "localScale.y", "localEulerAngles.z", …); other kinds register a writer with <see cref="RegisterProperty"/>.
/// </summary>
public sealed class AnimationClip
{
    private static readonly Dictionary<string, Action<GameObject, float>> writers = new(StringComparer.Ordinal)
    {
        ["localPosition.x"] = (go, v) => { var p = go.transform.LocalPosition; p.X = v; go.transform.LocalPosition = p; },
        ["localPosition.y"] = (go, v) => { var p = go.transform.LocalPosition; p.Y = v; go.transform.LocalPosition = p; },
        ["localPosition.z"] = (go, v) => { var p = go.transform.LocalPosition; p.Z = v; go.transform.LocalPosition = p; },
        ["localScale.x"] = (go, v) => { var s = go.transform.LocalScale; s.X = v; go.transform.LocalScale = s; },
        ["localScale.y"] = (go, v) => { var s = go.transform.LocalScale; s.Y = v; go.transform.LocalScale = s; },
        ["localScale.z"] = (go, v) => { var s = go.transform.LocalScale; s.Z = v; go.transform.LocalScale = s; },
        ["localEulerAngles.x"] = (go, v) => SetEuler(go, 0, v),
        ["localEulerAngles.y"] = (go, v) => SetEuler(go, 1, v),
        ["localEulerAngles.z"] = (go, v) => SetEuler(go, 2, v),
    };

    private readonly List<Binding> bindings = new();
    private float? lengthOverride;

    public AnimationClip(string name = "clip") => this.name = name;

    public string name { get; set; }

    public AnimationWrapMode wrapMode { get; set; } = AnimationWrapMode.Default;

    /// <summary>The time of the last key of any curve, unless set explicitly.</summary>
    public float length
    {
        get
        {
            if (lengthOverride is { } l) return l;
            float max = 0f;
            foreach (var b in bindings)
                if (b.curve.Length > 0) max = MathF.Max(max, b.curve[b.curve.Length - 1].Time);
            return max;
        }
        set => lengthOverride = value;
    }

    public bool empty => bindings.Count == 0;

    /// <summary>Makes a property name animatable on every clip.</summary>
    public static void RegisterProperty(string property, Action<GameObject, float> writer) => writers[property] = writer;

    /// <summary>Binds a curve to a known property of the object at <paramref name="relativePath"/> ("" is the animated object).</summary>
    public void SetCurve(string relativePath, string property, AnimationCurve curve)
    {
        if (!writers.TryGetValue(property, out var writer))
            throw new ArgumentException($"Animation clip '{name}': unknown property '{property}'.", nameof(property));
        bindings.RemoveAll(b => b.path == relativePath && b.property == property);
        bindings.Add(new Binding(relativePath, property, curve, writer));
    }

    /// <summary>Binds a curve to a writer of its own (any value of the object at the path).</summary>
    public void SetCurve(string relativePath, Action<GameObject, float> writer, AnimationCurve curve)
        => bindings.Add(new Binding(relativePath, null, curve, writer));

    public void ClearCurves() => bindings.Clear();

    /// <summary>Poses the object (and its bound descendants) at a time of the clip.</summary>
    public void SampleAnimation(GameObject root, float time)
    {
        foreach (var b in bindings)
        {
            var target = b.path.Length == 0 ? root.transform : root.transform.Find(b.path);
            if (target is null) continue;
            b.writer(target.gameObject, b.curve.Evaluate(time));
        }
    }

    private static void SetEuler(GameObject go, int axis, float degrees)
    {
        var e = go.transform.LocalEulerAngles;
        if (axis == 0) e.X = degrees; else if (axis == 1) e.Y = degrees; else e.Z = degrees;
        go.transform.LocalEulerAngles = e;
    }

    private sealed record Binding(string path, string? property, AnimationCurve curve, Action<GameObject, float> writer);
}

/// <summary>The playing state of one clip on an <see cref="Animation"/> component, under a name.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }
    public AnimationClip clip { get; internal set; }
    public bool enabled { get; set; }
    public float weight { get; set; }
    public float time { get; set; }
    public float speed { get; set; } = 1f;
    public AnimationWrapMode wrapMode { get; set; } = AnimationWrapMode.Default;

    public float length => clip.length;

    /// <summary>Time as a fraction of the length (0 for a clip of no length).</summary>
    public float normalizedTime
    {
        get => length > 0f ? time / length : 0f;
        set => time = value * length;
    }

    internal AnimationWrapMode EffectiveWrapMode(AnimationWrapMode componentMode)
    {
        if (wrapMode != AnimationWrapMode.Default) return wrapMode;
        if (clip.wrapMode != AnimationWrapMode.Default) return clip.wrapMode;
        return componentMode == AnimationWrapMode.Default ? AnimationWrapMode.Once : componentMode;
    }
}

/// <summary>
/// Plays named clip states on its object: <see cref="Play(string)"/> runs a state on scaled time each frame,
/// <see cref="Sample"/> poses the object once from every enabled state (scrubbing without playing).
/// <see cref="clip"/> is the default clip; it has a state only once it was added with <see cref="AddClip"/>.
/// </summary>
public sealed class Animation : Behaviour
{
    // The clips travel with copies of the object; the playing states belong to each copy.
    private readonly List<(string name, AnimationClip clip)> clipEntries = new();
    [NonSerialized] private List<AnimationState>? stateList;

    private List<AnimationState> states
        => stateList ??= clipEntries.Select(e => new AnimationState(e.name, e.clip)).ToList();

    /// <summary>Play the default clip when the component is enabled.</summary>
    public bool playAutomatically = true;

    /// <summary>The default (current) clip.</summary>
    public AnimationClip? clip;

    public AnimationWrapMode wrapMode = AnimationWrapMode.Default;

    /// <summary>The state of that name, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            foreach (var s in states) if (s.name == name) return s;
            return null;
        }
    }

    public int GetClipCount() => states.Count;

    public IReadOnlyList<AnimationState> States => states;

    public AnimationClip? GetClip(string name) => this[name]?.clip;

    /// <summary>Adds a state for the clip under a name (replacing the clip of a state of that name).</summary>
    public void AddClip(AnimationClip newClip, string newName)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        int at = clipEntries.FindIndex(e => e.name == newName);
        if (at >= 0) clipEntries[at] = (newName, newClip);
        else clipEntries.Add((newName, newClip));
        var existing = this[newName];
        if (existing is not null) existing.clip = newClip;
        else states.Add(new AnimationState(newName, newClip));
    }

    public void RemoveClip(string name)
    {
        clipEntries.RemoveAll(e => e.name == name);
        states.RemoveAll(s => s.name == name);
    }

    public bool isPlaying
    {
        get
        {
            foreach (var s in states) if (s.enabled) return true;
            return false;
        }
    }

    public bool IsPlaying(string name) => this[name]?.enabled == true;

    /// <summary>Plays the default clip's state.</summary>
    public bool Play() => clip is not null && Play(clip.name);

    /// <summary>Stops every other state and plays this one from its start; false when there is no such state.</summary>
    public bool Play(string name)
    {
        var state = this[name];
        if (state is null) return false;
        foreach (var s in states)
            if (!ReferenceEquals(s, state)) { s.enabled = false; s.time = 0f; }
        state.enabled = true;
        state.weight = 1f;
        state.time = 0f;
        return true;
    }

    public void Stop()
    {
        foreach (var s in states) { s.enabled = false; s.time = 0f; }
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s is null) return;
        s.enabled = false;
        s.time = 0f;
    }

    /// <summary>Poses the object once from every enabled state with a weight, at its current time.</summary>
    public void Sample()
    {
        foreach (var s in states)
        {
            if (!s.enabled || s.weight <= 0f) continue;
            s.clip.SampleAnimation(gameObject, WrappedTime(s, s.EffectiveWrapMode(wrapMode)));
        }
    }

    protected override void OnEnable()
    {
        if (playAutomatically && clip is not null) Play(clip.name);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        foreach (var s in states)
        {
            if (!s.enabled) continue;
            s.time += dt * s.speed;
            var mode = s.EffectiveWrapMode(wrapMode);
            if (mode == AnimationWrapMode.Once && s.time >= s.length)
            {
                s.clip.SampleAnimation(gameObject, s.length);
                s.enabled = false;
                s.time = 0f;
                continue;
            }
            if (s.weight > 0f) s.clip.SampleAnimation(gameObject, WrappedTime(s, mode));
        }
    }

    private static float WrappedTime(AnimationState s, AnimationWrapMode mode)
    {
        float length = s.length;
        if (length <= 0f) return 0f;
        return mode switch
        {
            AnimationWrapMode.Loop => MathUtil.Repeat(s.time, length),
            AnimationWrapMode.PingPong => MathUtil.PingPong(s.time, length),
            _ => Math.Clamp(s.time, 0f, length),
        };
    }
}
