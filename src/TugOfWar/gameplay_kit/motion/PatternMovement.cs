/*
 * Play or PlayBackwards arms a run by setting the timer, loop count and direction, and Update then
 * moves it on frame by frame. Each frame turns the timer into a ratio, bends it through the curve
 * and writes the result to the target's local transform. When a pass ends, the movement either
 * starts its next loop or goes inactive and calls back with the time it overshot, from which a
 * sequence starts its next step. A static flag shared by the instances tells whether a start came
 * from inside such an update.
 */
namespace TBGameplay;

/// <summary>
/// Animates one property of a target transform from a start value to an end value over a duration, shaped by a
/// curve, with loops, ping-pong and a phase. A <see cref="Pattern"/> on the same object takes over its playing.
/// </summary>
public sealed class PatternMovement : Behaviour
{
    public enum TYPE
    {
        /// <summary>
        /// Spends its duration without touching the target, which makes a wait in a sequence.
        /// </summary>
        DELAY = 0,
        ROTATION = 1,
        SCALE = 2,
        POSITION = 3,
        SPLINE = 4,
    }

    public enum DirectionVector
    {
        UP = 0,
        DOWN = 1,
        FORWARD = 2,
        BACKWARD = 3,
        LEFT = 4,
        RIGHT = 5,
    }

    internal TYPE m_type;
    internal Vector3 m_initial;
    internal Vector3 m_end = Vector3.One;
    internal bool m_pingpong;
    internal bool m_reversed;
    internal float m_duration;
    /// <summary>
    /// Passes played after the first: 2 gives three passes, while a negative count is counted down
    /// away from zero and so keeps looping.
    /// </summary>
    internal int m_loops;
    internal AnimationCurve m_curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>
    /// The phase, in the same time units as the duration: with a duration of 2 and 0.5 here, the
    /// timer runs from 0.5 to 2.5.
    /// </summary>
    internal float m_initialTime;
    internal float m_timeOffset;
    internal bool m_playAtStart;
    internal Spline? m_spline;
    internal DirectionVector m_rotationDirectionVector;
    internal bool m_orientateToSplineDirection;
    internal Color m_directionColour = new(0f, 1f, 0f, 1f);

    private float m_timer;
    private bool m_active;
    private bool m_internalReversed;
    private int m_currentLoops;
    private Action<float>? m_callback;
    private float m_speedMultiplier;
    // The design names this field with a capital after the prefix.
#pragma warning disable IDE1006
    private Transform? m_MovementTransform;
#pragma warning restore IDE1006
    /// <summary>
    /// The frame in which Update must do nothing; -1 holds none.
    /// </summary>
    private int m_heldFrame = -1;

    /// <summary>
    /// True while an instance is inside Update, finish callback included, so that Begin can tell a
    /// chained start from an ordinary one.
    /// </summary>
    private static bool s_inUpdate;

    public float Duration => m_duration;

    public int Loops => m_loops;

    public TYPE PatternType => m_type;

    public bool PlayAtStart => m_playAtStart;

    public Vector3 Initial => m_initial;

    public Vector3 End => m_end;

    public Transform MovementTransform => m_MovementTransform ?? Transform;

    public DirectionVector RotationDirectionVector
    {
        get => m_rotationDirectionVector;
        set => m_rotationDirectionVector = value;
    }

    public bool Orientate
    {
        get => m_orientateToSplineDirection;
        set => m_orientateToSplineDirection = value;
    }

    internal bool IsActive => m_active;

    internal float Timer => m_timer;

    internal bool IsReversed => m_internalReversed;

    public TYPE GetPatternType() => m_type;

    public Vector3 GetStart() => m_initial;

    public Vector3 GetEnd() => m_end;

    protected override void Awake()
    {
        // A sequence drives this movement: it decides when and how it plays.
        if (GetComponent<Pattern>() is not null)
        {
            // Cleared in Awake so that Start already sees it. The loops must go too, because the
            // callback that moves the sequence on comes only after the last loop.
            m_playAtStart = false;
            m_loops = 0;
            m_timeOffset = 0f;
            m_pingpong = false;
        }
    }

    protected override void Start()
    {
        if (m_playAtStart)
        {
            Play(null, m_timeOffset, 1f);
        }
    }

    public void Play(Action<float>? callback, float timeOffset, float speedMultiplier)
    {
        Begin(callback, timeOffset, speedMultiplier);
        // Taken afresh from the setting on each start, so a flip left over from ping-pong does not
        // carry into the new run.
        m_internalReversed = m_reversed;
    }

    public void PlayBackwards(Action<float>? callback, float timeOffset, float speedMultiplier)
    {
        Begin(callback, timeOffset, speedMultiplier);
        m_internalReversed = !m_reversed;
    }

    private void Begin(Action<float>? callback, float timeOffset, float speedMultiplier)
    {
        m_callback = callback;
        m_active = true;
        m_currentLoops = m_loops;
        m_timer = m_initialTime + timeOffset;
        m_speedMultiplier = speedMultiplier;
        // Started by another movement finishing this frame: that one already spent this frame's time and passed
        // the leftover on, so this one waits for the next frame rather than count the frame twice.
        m_heldFrame = s_inUpdate ? Time.FrameCount : -1;
    }

    /// <summary>
    /// Ends the run without invoking the callback, so a sequence waiting on this step halts as
    /// well. The target keeps its pose unless reset is true; a delay has no pose to restore.
    /// </summary>
    public void Stop(bool reset)
    {
        m_active = false;
        m_timer = m_initialTime;
        m_internalReversed = m_reversed;
        m_currentLoops = m_loops;
        if (!reset)
        {
            return;
        }

        Transform target = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION:
                target.LocalRotation = MathUtil.Euler(m_initial);
                break;
            case TYPE.SCALE:
                target.LocalScale = m_initial;
                break;
            case TYPE.POSITION:
                target.LocalPosition = m_initial;
                break;
            case TYPE.SPLINE:
                if (IsAssigned(m_spline))
                {
                    target.LocalPosition = m_spline.GetPoint(0f);
                }

                target.LocalRotation = Quaternion.Identity;
                break;
        }
    }

    /// <summary>
    /// Leaves the timer, remaining loops and direction as they are, where Stop rewinds them.
    /// </summary>
    public void Pause() => m_active = false;

    public void SetMovementTarget(Transform target) => m_MovementTransform = target;

    public void SetLoops(int loops) => m_loops = loops;

    /// <summary>
    /// Shifts both ends alike, so the distance travelled stays the same; a running pass picks the
    /// shift up at its next applied value.
    /// </summary>
    public void ApplyOffset(Vector3 offset)
    {
        m_initial += offset;
        m_end += offset;
    }

    public void SetPositionInitial(Vector3 position) => m_initial = position;

    public void SetPositionEnd(Vector3 position) => m_end = position;

    public void GrabRotationInitial() => m_initial = MovementTransform.LocalEulerAngles;

    public void GrabRotationEnd() => m_end = MovementTransform.LocalEulerAngles;

    public void GrabScaleInitial() => m_initial = MovementTransform.LocalScale;

    public void GrabScaleEnd() => m_end = MovementTransform.LocalScale;

    public void SetEditorValues(Color colour) => m_directionColour = colour;

    public Color GetSplineDirectionColour() => m_directionColour;

    protected override void Update()
    {
        if (!m_active || m_heldFrame == Time.FrameCount)
        {
            return;
        }

        bool outer = s_inUpdate;
        s_inUpdate = true;
        try
        {
            Advance();
        }
        finally
        {
            // Restored even when the callback throws; a flag left set would make later starts from
            // outside Update lose a frame.
            s_inUpdate = outer;
        }
    }

    private void Advance()
    {
        // A pass already at its end, such as one of zero duration started with no offset, adds no
        // time and falls through to the completion step below.
        if (m_timer < m_duration + m_initialTime)
        {
            m_timer += Time.DeltaTime * m_speedMultiplier;
            float local = m_timer;
            // With a phase the pass starts part-way, runs to its end, wraps and stops at the phase point.
            if (local > m_duration && m_initialTime > 0f)
            {
                // With a duration of 2 and a phase of 0.5, a timer of 2.3 becomes 0.3: the ratio
                // is 0.15, on its way to the phase point at 0.25.
                local -= m_duration;
            }

            if (m_type != TYPE.DELAY)
            {
                float r = local / m_duration;
                // The last frame usually overshoots, so the ratio is capped at 1 and an unphased
                // pass lands exactly on the curve's end.
                Apply(r < 1f ? r : 1f);
            }
        }

        if (m_timer >= m_duration + m_initialTime)
        {
            // Measured in time already scaled by the speed multiplier: a duration of 2 with no
            // phase, reached at 2.1, leaves 0.1.
            float leftover = m_timer - (m_duration + m_initialTime);
            if (m_currentLoops != 0)
            {
                m_currentLoops--;
                // The overshoot is kept in the next loop, so repeated passes do not fall behind
                // the clock.
                m_timer = leftover + m_initialTime;
                if (m_pingpong)
                {
                    // The way back uses up a loop of its own: one loop with ping-pong plays out
                    // and back once.
                    m_internalReversed = !m_internalReversed;
                }
            }
            else
            {
                // Must come before the callback, which may start this same movement again, as in a
                // sequence of one step; clearing it afterwards would cancel that new run.
                m_active = false;
                m_callback?.Invoke(leftover);
            }
        }
    }

    private void Apply(float ratio)
    {
        Transform target = MovementTransform;
        switch (m_type)
        {
            case TYPE.ROTATION:
                // The angles are blended axis by axis before becoming a rotation, so a span of
                // more than half a turn is played in full instead of taking the shorter way round.
                target.LocalRotation = MathUtil.Euler(GetValue(ratio));
                break;
            case TYPE.SCALE:
                target.LocalScale = GetValue(ratio);
                break;
            case TYPE.POSITION:
                target.LocalPosition = GetValue(ratio);
                break;
            case TYPE.SPLINE:
                {
                    if (!IsAssigned(m_spline))
                    {
                        break;
                    }

                    // Mirroring the input retraces the forward motion: with a curve that squares
                    // its input, a reversed ratio of 0.25 reads the curve at 0.75 and gives
                    // 0.5625. The result is passed on unclamped, unlike in GetValue.
                    float d = m_curve.Evaluate(m_internalReversed ? 1f - ratio : ratio);
                    target.LocalPosition = m_spline.GetPoint(d);
                    if (m_orientateToSplineDirection)
                    {
                        SplineRotation(d);
                    }

                    break;
                }
        }
    }

    /// <summary>Reversal swaps the end points here; a spline movement mirrors the curve's input instead.</summary>
    public Vector3 GetValue(float ratio)
    {
        // Clamping cuts off any overshoot in the curve, so the value stays between the two ends.
        float p = Math.Clamp(m_curve.Evaluate(ratio), 0f, 1f);
        return m_internalReversed ? Lerp(m_end, m_initial, p) : Lerp(m_initial, m_end, p);
    }

    public void SplineRotation(float distanceAlongSpline)
    {
        if (!IsAssigned(m_spline))
        {
            return;
        }

        Transform target = MovementTransform;
        // Read from the target's present orientation before LookAt changes it, so each call builds
        // on the rotation left by the one before.
        Vector3 up = m_rotationDirectionVector switch
        {
            DirectionVector.UP => target.Up,
            DirectionVector.DOWN => -target.Up,
            DirectionVector.FORWARD => target.Forward,
            DirectionVector.BACKWARD => -target.Forward,
            DirectionVector.LEFT => -target.Right,
            DirectionVector.RIGHT => target.Right,
            _ => Vector3.Zero,
        };
        // The path's point is the target's local position, so its direction is turned by the parent into the world's.
        Vector3 direction = m_spline.GetTangent(distanceAlongSpline);
        if (target.Parent is { } parent)
        {
            // Subtracting the transformed origin cancels the parent's position and leaves only its
            // rotation and scale acting on the direction.
            direction = parent.TransformPoint(direction) - parent.TransformPoint(Vector3.Zero);
        }

        target.LookAt(target.Position + MathUtil.SafeNormalize(direction), up);
    }

    public Vector3 GetSplinePoint(float t) => IsAssigned(m_spline) ? m_spline.GetPoint(t) : Vector3.Zero;

    /// <summary>
    /// Stays in the spline's own space, without the parent's turn that SplineRotation adds; with no
    /// spline it is zero.
    /// </summary>
    public Vector3 GetSplineDirection(float t) => IsAssigned(m_spline) ? MathUtil.SafeNormalize(m_spline.GetVelocity(t)) : Vector3.Zero;

    public int GetSplineCount() => IsAssigned(m_spline) ? m_spline.CurveCount : 0;

    private static Vector3 Lerp(Vector3 a, Vector3 b, float t) =>
        new(a.X + ((b.X - a.X) * t), a.Y + ((b.Y - a.Y) * t), a.Z + ((b.Z - a.Z) * t));
}
