/// <summary>Component lookups that fall back to the parents.</summary>
public static class SceneObjectExtensions
{
    public static T? GetComponentInSelfOrFirstParent<T>(this SceneObject go)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<T>() ?? go.GetComponentInParent<T>();
    }
}
