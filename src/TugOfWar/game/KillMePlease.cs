namespace TBGameplay;

/// <summary>Destroys its own object a fixed time after it is created; 0 means at the end of that frame.</summary>
public sealed class KillMePlease : Behaviour
{
    internal float m_killTime;

    protected override void Awake() => Destroy(SceneObject, m_killTime);
}
