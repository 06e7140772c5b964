/*
 * Update turns the pointer's drag into a ground direction and FixedUpdate spends it as force, the
 * direction field carrying the result between the two. A press stores the start point, each frame
 * while held recomputes the direction, and release zeroes it, so pushing stops. Without a camera
 * each pointer reading is zero and no drag arises.
 */
using Platform.Physics;
using Platform.Rendering;

/// <summary>Drag anywhere to steer: the body is pushed, every physics step, along the drag from where the press began.</summary>
public sealed class InfinityControls : Behaviour
{
    /// <summary>
    /// The values are used as the sign that multiplies force and facing, so they must stay 1 and
    /// -1.
    /// </summary>
    public enum Direction
    {
        NON_INVERT = 1,
        INVERT = -1,
    }

    internal float m_speed = 10f;
    internal float m_rotationLerp = 0.5f;
    internal Direction m_direction = Direction.NON_INVERT;
    internal bool m_setLookAt;

    private Rigidbody? m_body;
    private Vector3 m_initialMousePress;
    private Vector3 m_directionVec;
    private Camera? m_camera;

    protected override void Awake()
    {
        m_body = GetComponent<Rigidbody>();
        m_camera = Camera.Main;
    }

    public Vector3 GetMoveDirecrtion() => m_directionVec;

    public float GetSpeed() => m_speed;

    protected override void Update()
    {
        if (Input.GetPointerDown())
        {
            m_initialMousePress = ViewportPointer();
        }

        if (Input.GetPointer())
        {
            Vector3 v = ViewportPointer() - m_initialMousePress;
            float length = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z));
            // Only the drag's direction counts: (0.3, 0.4) has length 0.5 and becomes (0.6, 0.8).
            // A near-zero drag gives zero rather than a division by almost nothing.
            v = length > 1e-5f ? new Vector3(v.X / length, v.Y / length, v.Z / length) : Vector3.Zero;
            // Screen right is world x, screen up is world z.
            m_directionVec = new Vector3(v.X, 0f, v.Y);
        }
        else
        {
            m_directionVec = Vector3.Zero;
        }
    }

    protected override void FixedUpdate() => MoveInDirection(m_directionVec);

    public void MoveInDirection(Vector3 dir)
    {
        Vector3 gap = dir - Vector3.Zero;
        if ((gap.X * gap.X) + (gap.Y * gap.Y) + (gap.Z * gap.Z) < 1e-10f)
        {
            return;
        }

        if (!IsAssigned(m_body))
        {
            return;
        }

        float sign = (int)m_direction;
        m_body.AddForce(dir * m_speed * sign * Time.FixedDeltaTime, ForceMode.Force);
        if (m_setLookAt)
        {
            Vector3 w = dir * sign;
            Quaternion target = MathUtil.LookRotation(new Vector3(w.X, 0f, w.Z), Vector3.UnitY);
            // The lerp factor applies per physics step: 0.5 closes half the remaining angle,
            // leaving an eighth after three steps towards a fixed target.
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, target, m_rotationLerp);
        }
    }

    private Vector3 ViewportPointer()
    {
        Vector2 pointer = Input.PointerPosition;
        return IsAssigned(m_camera) ? m_camera.ScreenToViewportPoint(new Vector3(pointer.X, pointer.Y, 0f)) : Vector3.Zero;
    }
}
