namespace Platform;

/// <summary>Scenes by name: each is a builder registered at start-up.</summary>
public static class SceneManager
{
    private static SceneRegistry Registry => World.Current.Scenes;

    public static void Register(string name, Action build) => Registry.Register(name, build);

    /// <summary>Every registered scene's name, in the order of registration.</summary>
    public static IReadOnlyList<string> SceneNames => Registry.Names;

    /// <summary>Whether a scene of that name can be loaded.</summary>
    public static bool CanLoad(string name) => Registry.CanLoad(name);

    /// <summary>Loads a scene; during a frame it happens at the end of the frame. An unknown name is an error naming it.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single) => Registry.Load(name, mode);

    /// <summary>Starts unloading a loaded scene at the end of the frame; false when none has that name.</summary>
    public static bool UnloadScene(string name) => Registry.Unload(name);

    public static Scene GetActiveScene() => Registry.Active;

    public static Scene? GetSceneByName(string name) => Registry.GetByName(name);

    public static int SceneCount => Registry.Loaded.Count;

    public static Scene GetSceneAt(int index) => Registry.Loaded[index];
}
