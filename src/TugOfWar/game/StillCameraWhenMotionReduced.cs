/// <summary>Switches the camera's shake off while reduced motion is on, so a haptic pulse leaves the picture still.</summary>
public sealed class StillCameraWhenMotionReduced : Behaviour
{
    private CameraShake? m_shake;

    protected override void Awake() => m_shake = GetComponent<CameraShake>() ?? SceneObject.AddComponent<CameraShake>();

    protected override void Update()
    {
        if (m_shake is not null)
        {
            m_shake.Enabled = !PlayOptions.IsReducedMotion;
        }
    }
}
