namespace TBGameplay;

/// <summary>Scene loading shortcuts by name.</summary>
public static class SceneHelper
{
    /// <summary>Loads the active scene again, replacing every loaded scene.</summary>
    public static void ReloadScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().Name, LoadSceneMode.Single);

    /// <summary>False, doing nothing, when no scene of that name can be loaded.</summary>
    public static bool LoadSceneByName(string m_name, LoadSceneMode mode)
    {
        if (!IsSceneValid(m_name))
        {
            return false;
        }

        SceneManager.LoadScene(m_name, mode);
        return true;
    }

    public static bool IsSceneValid(string m_name) => SceneManager.CanLoad(m_name);

    /// <summary>False when no loaded scene has that name; otherwise the unload starts and true comes back at once.</summary>
    public static bool UnloadScene(string m_name) => SceneManager.UnloadScene(m_name);
}
