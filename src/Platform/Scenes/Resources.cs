namespace Platform;

/// <summary>Raised when a resource path names nothing.</summary>
public sealed class ResourceNotFoundException(string path)
    : Exception($"No resource is registered at path \"{path}\"")
{
    public string Path { get; } = path;
}

/// <summary>
/// Resources by path: templates ("Prefabs/Screens/GameScreen"), data assets loaded on first use, and the
/// files of the asset folder. Nothing of the game reads a file path directly; it asks here.
/// </summary>
public static class Resources
{
    private static ResourceStore Store => World.Current.Resources;

    /// <summary>The folder that holds the game's asset files (sounds, fonts, data), as the host's options give it.</summary>
    public static string AssetRoot => Store.AssetRoot;

    public static Template RegisterTemplate(string path, Func<SceneObject> build)
    {
        var template = new Template(path, build);
        Store.Register(path, () => template);
        return template;
    }

    /// <summary>Registers an asset made on first load; the factory runs once.</summary>
    public static void Register(string path, Func<object> factory) => Store.Register(path, factory);

    public static bool Exists(string path) => Store.Exists(path);

    /// <summary>The resource at path; an error naming the path when there is none.</summary>
    public static object Load(string path) => Store.Load(path);

    /// <summary>The resource at path as T; an error naming the path and both types when it is something else.</summary>
    public static T Load<T>(string path)
        where T : class
    {
        var asset = Store.Load(path);
        return asset as T
            ?? throw new InvalidCastException($"The resource at \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}");
    }

    public static Template LoadTemplate(string path) => Load<Template>(path);

    /// <summary>The full path of a file in the asset folder; an error naming it when it does not exist.</summary>
    public static string AssetFile(string relativePath) => Store.AssetFile(relativePath);

    public static bool AssetFileExists(string relativePath) => Store.AssetFileExists(relativePath);

    public static string ReadAssetText(string relativePath) => File.ReadAllText(AssetFile(relativePath));

    public static byte[] ReadAssetBytes(string relativePath) => File.ReadAllBytes(AssetFile(relativePath));

    /// <summary>Lets go of loaded assets nothing holds; they are made again on next load.</summary>
    public static void UnloadUnusedAssets() => Store.UnloadUnused();
}

internal sealed class ResourceStore
{
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    public string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public void Register(string path, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _factories[path] = factory ?? throw new ArgumentNullException(nameof(factory));
        _loaded.Remove(path);
    }

    public bool Exists(string path) => path is not null && _factories.ContainsKey(path);

    public object Load(string path)
    {
        if (path is null || !_factories.TryGetValue(path, out var factory))
        {
            throw new ResourceNotFoundException(path ?? "(none)");
        }

        if (!_loaded.TryGetValue(path, out var asset))
        {
            asset = factory() ?? throw new InvalidOperationException($"The resource at \"{path}\" produced nothing");
            _loaded[path] = asset;
        }

        return asset;
    }

    public void UnloadUnused()
    {
        // Templates stay: they are cheap and scenes hold their prototypes.
        var keys = new List<string>(_loaded.Keys);
        foreach (var key in keys)
        {
            if (_loaded[key] is not Template)
            {
                _loaded.Remove(key);
            }
        }
    }

    public string AssetFile(string relativePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(relativePath);
        if (Path.IsPathRooted(relativePath) || relativePath.Contains("..", StringComparison.Ordinal))
        {
            throw new ArgumentException($"Asset path \"{relativePath}\" must stay inside the asset folder", nameof(relativePath));
        }

        var full = Path.Combine(AssetRoot, relativePath);
        if (!File.Exists(full))
        {
            throw new FileNotFoundException($"Asset file \"{relativePath}\" not found in \"{AssetRoot}\"", full);
        }

        return full;
    }

    public bool AssetFileExists(string relativePath) =>
        !string.IsNullOrEmpty(relativePath) && File.Exists(Path.Combine(AssetRoot, relativePath));
}
