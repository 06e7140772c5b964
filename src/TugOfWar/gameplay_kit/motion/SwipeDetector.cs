/// <summary>Recognises quick straight swipes of the primary pointer and fires one of four designer-bound lists.</summary>
public sealed class SwipeDetector : Behaviour
{
    private const float RAD_TO_DEG = 57.29578f;

    /// <summary>
    /// In degrees, compared strictly. At 45 the four sectors just meet; below that, swipes near a
    /// diagonal fire nothing, and above it the overlap goes to the horizontal lists, which are
    /// tested first.
    /// </summary>
    internal float m_maxAngleDiff = 45f;
    internal float m_minDist = 60f;
    internal float m_minSpeed = 1500f;
    internal List<Action> m_onSwipeUp = [];
    internal List<Action> m_onSwipeDown = [];
    internal List<Action> m_onSwipeLeft = [];
    internal List<Action> m_onSwipeRight = [];

    private Vector2 m_startPos = Vector2.Zero;
    private float m_mouseDownTime;

    protected override void Update()
    {
        if (Input.GetPointerDown())
        {
            m_startPos = Input.PointerPosition;
            m_mouseDownTime = Time.GameTime;
        }

        if (!Input.GetPointerUp())
        {
            return;
        }

        Vector2 v = Input.PointerPosition - m_startPos;
        float length = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y));
        float speed = length / (Time.GameTime - m_mouseDownTime);
        // The negated comparisons also reject NaN, which 0 / 0 gives when press and release share
        // one game time and one position. With the defaults, 300 units in 0.1 s pass at 3000, but
        // in 0.3 s they fail at 1000.
        if (!(speed > m_minSpeed) || !(length > m_minDist))
        {
            return;
        }

        v = new Vector2(v.X / length, v.Y / length);
        // Measured from the leftward axis: a leftward swipe fires the "right" list and a rightward one the "left".
        float a = MathF.Acos((v.X * -1f) + (v.Y * 0f)) * RAD_TO_DEG;
        if (a < m_maxAngleDiff)
        {
            Fire(m_onSwipeRight);
            return;
        }

        if (180f - a < m_maxAngleDiff)
        {
            Fire(m_onSwipeLeft);
            return;
        }

        // Measured from the positive Y axis: (0, 1) gives 0 and fires up, (0, -1) gives 180 and
        // fires down.
        float b = MathF.Acos((v.X * 0f) + (v.Y * 1f)) * RAD_TO_DEG;
        if (b < m_maxAngleDiff)
        {
            Fire(m_onSwipeUp);
        }
        else if (180f - b < m_maxAngleDiff)
        {
            Fire(m_onSwipeDown);
        }
    }

    private static void Fire(List<Action> actions)
    {
        // Count is read on each pass, so an action that a running action appends is called too.
        for (int i = 0; i < actions.Count; i++)
        {
            actions[i]();
        }
    }
}
