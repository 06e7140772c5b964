namespace TBGameplay;

/// <summary>Marks one piece of a level; the next piece attaches at its end point.</summary>
public sealed class Chunk : Behaviour
{
    internal Vector3 m_endPoint = Vector3.Zero;
    internal Vector3 m_helperLinesOffset = Vector3.Zero;
    internal bool m_drawGizmos = true;

    public Vector3 EndPoint => m_endPoint;

    public void HandleCleanChunks() => EngineObject.Destroy(SceneObject);
}
