using System.Diagnostics.CodeAnalysis;

namespace TBCore.Utils;

/// <summary>
/// A component of which one instance lives: found in the loaded scenes or made on demand, kept across scene
/// loads once established, and set up by <see cref="Init"/> exactly once per type. Derived classes that
/// override Awake, OnDestroy or OnApplicationQuit call the base.
/// </summary>
// Made on demand through its constructor (CreateInstance), which trimming must keep.
public abstract class MonoSingleton<[DynamicallyAccessedMembers(MonoSingleton.CONSTRUCTORS)] T> : BaseBehaviour
    where T : MonoSingleton<T>
{
    private static T? s_instance;
    private static bool s_isInitialized;
    private static ApplicationQuitting s_isQuitting = new();

    /// <summary>True when the instance was made by <see cref="Instance"/> rather than found in a scene.</summary>
    public static bool isTemporaryInstance;

    static MonoSingleton()
    {
        StaticResets.Register(static () =>
        {
            s_instance = null;
            s_isInitialized = false;
            s_isQuitting = new ApplicationQuitting();
            isTemporaryInstance = false;
        });
    }

    /// <summary>The live instance, found or made on demand; none once the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (!s_instance.IsAlive() && !s_isQuitting.quitting)
            {
                var found = EngineObject.FindObjectOfType<T>();
                if (found is not null)
                {
                    s_instance = found;
                }
                else
                {
                    isTemporaryInstance = true;
                    var obj = new SceneObject(typeof(T).FullName ?? typeof(T).Name);
                    // Waking the new component makes it the instance and initialises it.
                    s_instance = obj.AddComponent(CreateInstance());
                }

                InitialiseOnce(s_instance!);
            }

            return s_instance.IsAlive() ? s_instance : null;
        }
    }

    public static bool IsInitialised => s_isInitialized;

    /// <summary>Whether the singleton should outlive scene loads; nothing consults it.</summary>
    public virtual bool PerisistBetweenScenes => false;

    /// <summary>Forces the singleton into existence.</summary>
    public void Touch()
    {
    }

    /// <summary>The singleton's one-time set-up.</summary>
    public abstract void Init();

    protected override void Awake()
    {
        if (!s_instance.IsAlive())
        {
            s_instance = (T)this;
        }
        else if (s_instance != this)
        {
            DestroyImmediate(this);
            return;
        }

        InitialiseOnce(s_instance);
    }

    private static void InitialiseOnce(T instance)
    {
        if (s_isInitialized)
        {
            return;
        }

        DontDestroyOnLoad(instance);
        s_isInitialized = true;
        instance.Init();
    }

    protected override void OnApplicationQuit() => s_isQuitting.quitting = true;

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (s_instance == this)
        {
            s_instance = null;
        }
    }

    private static T CreateInstance() =>
        (T)(Activator.CreateInstance(typeof(T), nonPublic: true)
            ?? throw new InvalidOperationException($"{typeof(T).Name} cannot be created on demand"));
}

/// <summary>What a singleton type keeps under trimming.</summary>
internal static class MonoSingleton
{
    public const DynamicallyAccessedMemberTypes CONSTRUCTORS =
        DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.NonPublicConstructors;
}
