namespace Vantorel.Engine;

/// <summary>
/// Scenes are built by code registered under a name. Loading in single mode destroys every object of the
/// loaded scenes except those kept with <see cref="EngineObject.DontDestroyOnLoad"/>; additive mode adds a scene.
/// </summary>
public sealed class SceneManager
{
    private readonly EngineRuntime runtime;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly Scene persistentScene;

    internal SceneManager(EngineRuntime runtime)
    {
        this.runtime = runtime;
        persistentScene = new Scene("DontDestroyOnLoad") { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    /// <summary>Raised after a scene was built.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    public Scene ActiveScene { get; private set; }

    /// <summary>Loaded scenes, the hidden scene of kept objects included.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            foreach (var s in loaded) yield return s;
            yield return persistentScene;
        }
    }

    internal Scene? BuildingScene { get; private set; }

    public void Register(string name, Action<Scene> builder)
    {
        builders[name] = builder;
        stepBuilders.Remove(name);
    }

    /// <summary>
    /// Registers a scene built in steps: the builder's enumeration builds a step at each <c>MoveNext</c> and yields the
    /// share of the building done after it. <see cref="LoadScene"/> runs them all at once, <see cref="LoadSceneInSteps"/>
    /// one at a time (a screen shows a frame between two).
    /// </summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> steps)
    {
        builders[name] = scene => { foreach (var _ in steps(scene)) { } };
        stepBuilders[name] = steps;
    }

    private readonly Dictionary<string, Func<Scene, IEnumerable<float>>> stepBuilders = new(StringComparer.Ordinal);

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene is registered under the name \"{name}\".", nameof(name));
        var scene = BeginLoad(name, mode);
        RunStep(scene, builder);
        SceneLoaded?.Invoke(scene, mode);
        return scene;
    }

    /// <summary>
    /// Loads a scene one building step at each <c>MoveNext</c> (a routine that yields after each runs one a frame);
    /// each value is the share of the steps done, 1 after the last, when <see cref="SceneLoaded"/> has been raised. A
    /// scene registered with one builder is built in one step. The scene is loaded (it takes the objects made by its
    /// steps) from the first step on.
    /// </summary>
    public IEnumerator<float> LoadSceneInSteps(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.TryGetValue(name, out var builder))
            throw new ArgumentException($"No scene is registered under the name \"{name}\".", nameof(name));
        return Steps(name, mode, stepBuilders.TryGetValue(name, out var steps) ? steps : scene => OneStep(builder, scene));
    }

    private static IEnumerable<float> OneStep(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield return 1f;
    }

    private IEnumerator<float> Steps(string name, LoadSceneMode mode, Func<Scene, IEnumerable<float>> steps)
    {
        var scene = BeginLoad(name, mode);
        using var building = steps(scene).GetEnumerator();
        while (true)
        {
            float done = 0f;
            bool more = false;
            RunStep(scene, _ => { more = building.MoveNext(); if (more) done = Math.Clamp(building.Current, 0f, 1f); });
            if (!more) break;
            if (done < 1f) yield return done;
        }
        SceneLoaded?.Invoke(scene, mode);
        yield return 1f;
    }

    private Scene BeginLoad(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray()) UnloadInternal(s);
        }

        var scene = new Scene(name) { IsLoaded = true };
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single) ActiveScene = scene;
        return scene;
    }

    private void RunStep(Scene scene, Action<Scene> step)
    {
        var previous = BuildingScene;
        BuildingScene = scene;
        try { step(scene); }
        finally { BuildingScene = previous; }
    }

    public void SetActiveScene(Scene scene)
    {
        if (loaded.Contains(scene)) ActiveScene = scene;
    }

    /// <summary>Destroys every root of the scene (at the end of the frame) and forgets it.</summary>
    public void UnloadScene(Scene scene) => UnloadInternal(scene);

    private void UnloadInternal(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
        {
            if (root.persistent)
            {
                scene.RemoveRoot(root);
                root.scene = persistentScene;
                persistentScene.AddRoot(root);
                continue;
            }
            EngineObject.Destroy(root);
        }
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene))
        {
            if (loaded.Count == 0)
            {
                var empty = new Scene("Untitled") { IsLoaded = true };
                loaded.Add(empty);
            }
            ActiveScene = loaded[0];
        }
        SceneUnloaded?.Invoke(scene);
    }

    internal Scene PersistentScene => persistentScene;
}
