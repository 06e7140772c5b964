/// <summary>A rope end: every frame it moves to the point it follows (position only), when that point is alive.</summary>
public sealed class AttachObject : Behaviour
{
    internal SceneObject? m_attachPoint;

    /// <summary>The physics body of the rope end, set in the scene; the code does not use it.</summary>
    internal Component? m_rigidbody;

    public void SetAttachPoint(SceneObject? attachObject) => m_attachPoint = attachObject;

    protected override void Update()
    {
        if (m_attachPoint.IsAlive())
        {
            Transform.Position = m_attachPoint.Transform.Position;
        }
    }
}
