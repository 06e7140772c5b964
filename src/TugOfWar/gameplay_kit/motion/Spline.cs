/*
 * Turns a parameter from 0 to 1 into a point or direction on a chain of curves, and keeps handles
 * and closed ends consistent while points are edited. Point and tangent queries use Segment to
 * pick a curve and a place within it, then the Bezier formulas. Edits through SetControlPoint,
 * SetControlPointMode or AddPointAtIndex finish in EnforceMode. Awake measures each curve's share
 * of the length, which Segment needs when distribution is on; later edits do not measure again.
 * Points are stored in local space, and GetPoint and GetTangent convert their results when
 * m_isInWorldSpace is set.
 */
namespace TBGameplay;

/// <summary>
/// A path of cubic Bezier curves joined end to end, optionally closed. Curve i uses points 3i to 3i + 3;
/// knots sit at every third point and share one handle mode with their two handles.
/// </summary>
public sealed class Spline : Behaviour
{
    public enum BezierControlPointMode
    {
        Free = 0,
        Aligned = 1,
        Mirrored = 2,
    }

    private const float DEFAULT_LENGTH_ACCURACY = 50f;
    private const float DEFAULT_CLOSEST_ACCURACY = 100f;
    private const float DISTRIBUTION_ACCURACY = 100f;

    /// <summary>
    /// Holds 3 × curves + 1 entries: 4 points make one curve and 7 make two. On a closed path the
    /// last entry repeats the first.
    /// </summary>
    internal List<Vector3> m_points = [];
    /// <summary>
    /// One mode per knot, so one more than there are curves.
    /// </summary>
    internal BezierControlPointMode[] m_modes = [];
    internal bool m_loop;
    internal bool m_distributedEvaluation;
    internal bool m_isInWorldSpace;
    internal bool m_showDirection;
    internal Color m_directionColour = new(0f, 1f, 0f, 1f);
    internal int m_stepsPerCurve = 10;
    internal float m_directionScale = 0.5f;
    internal bool m_renderWhenNotSelected;
    /// <summary>
    /// Shares of the whole length, one per curve: curves of lengths 3 and 1 give about 0.75 and
    /// 0.25.
    /// </summary>
    internal float[] m_segmentDistribution = [];

    // A fresh component holds the default path, as one just added in the editor does.
    public Spline() => Reset();

    public int ControlPointCount => m_points.Count;

    public int CurveCount => (m_points.Count - 1) / 3;

    public bool Loop
    {
        get => m_loop;
        set
        {
            // Has to be set before SetControlPoint runs, whose loop branch then copies point 0
            // over the last point, so the end of the path jumps to its start. Setting false only
            // clears the flag and leaves the points where they are.
            m_loop = value;
            if (value)
            {
                m_modes[m_modes.Length - 1] = m_modes[0];
                // SetControlPoint reads world positions on a world-space spline; closing the loop must not move point 0.
                SetControlPoint(0, m_isInWorldSpace ? Transform.TransformPoint(m_points[0]) : m_points[0]);
            }
        }
    }

    /// <summary>
    /// The getter gives the live list, and the setter swaps it without touching the modes or the
    /// distribution. Whoever changes it must keep the 3 × curves + 1 count and one mode per knot.
    /// </summary>
    public List<Vector3> Points
    {
        get => m_points;
        set => m_points = value;
    }

    public bool IsInWorldSpace() => m_isInWorldSpace;

    public bool ShowDirection() => m_showDirection;

    public bool RenderWhenNotSelected() => m_renderWhenNotSelected;

    public Color GetDirectionColour() => m_directionColour;

    public float GetDirectionScale() => m_directionScale;

    public int GetDirectionStepSize() => m_stepsPerCurve;

    protected override void Awake() => CalculateDistribution();

    /// <summary>
    /// Gives the stored local point even on a world-space spline, whereas SetControlPoint expects a
    /// world position there; convert it before passing it back, as the Loop setter does.
    /// </summary>
    public Vector3 GetControlPoint(int index) => m_points[index];

    /// <summary>
    /// Points 2, 3 and 4 give mode 1, as knot 3 and its two handles; points 0 and 1 give mode 0.
    /// </summary>
    public BezierControlPointMode GetControlPointMode(int index) => m_modes[(index + 1) / 3];

    public void SetControlPoint(int index, Vector3 point)
    {
        if (m_isInWorldSpace)
        {
            point = Transform.InverseTransformPoint(point);
        }

        if (index % 3 == 0)
        {
            // Taken before the knot is overwritten, because its handles move by the same amount to
            // keep their place relative to it.
            Vector3 delta = point - m_points[index];
            int count = m_points.Count;
            if (m_loop)
            {
                if (index == 0)
                {
                    // On a closed path the first and last points are one knot, whose handles are
                    // point 1 and the last point but one.
                    m_points[1] += delta;
                    m_points[count - 2] += delta;
                    m_points[count - 1] = point;
                }
                else if (index == count - 1)
                {
                    m_points[0] = point;
                    m_points[1] += delta;
                    m_points[index - 1] += delta;
                }
                else
                {
                    m_points[index - 1] += delta;
                    m_points[index + 1] += delta;
                }
            }
            else
            {
                if (index > 0)
                {
                    m_points[index - 1] += delta;
                }

                if (index + 1 < count)
                {
                    m_points[index + 1] += delta;
                }
            }
        }

        m_points[index] = point;
        EnforceMode(index);
    }

    /// <summary>
    /// Takes a point index, not a knot index. On a closed path both end modes change together,
    /// since EnforceMode may look up either one. A handle can move at once to satisfy the new mode.
    /// </summary>
    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int modeIndex = (index + 1) / 3;
        m_modes[modeIndex] = mode;
        if (m_loop)
        {
            if (modeIndex == 0)
            {
                m_modes[m_modes.Length - 1] = mode;
            }
            else if (modeIndex == m_modes.Length - 1)
            {
                m_modes[0] = mode;
            }
        }

        EnforceMode(index);
    }

    public Vector3 GetPoint(float t)
    {
        Vector3 point = GetPointInternal(t, m_distributedEvaluation);
        return m_isInWorldSpace ? Transform.TransformPoint(point) : point;
    }

    /// <summary>A point in the spline's local space; with distribution, t is spread by each curve's share of the length.</summary>
    public Vector3 GetPointInternal(float t, bool distributedEvaluation)
    {
        Segment(t, distributedEvaluation, out int k, out float s);
        return GetPoint(m_points[k], m_points[k + 1], m_points[k + 2], m_points[k + 3], s);
    }

    /// <summary>
    /// Which way the path runs at t, in the space of <see cref="GetPoint(float)"/> (the world when the spline is
    /// in world space) and at the point it gives; not normalised. This is the direction to face along the path.
    /// </summary>
    public Vector3 GetTangent(float t)
    {
        Segment(t, m_distributedEvaluation, out int k, out float s);
        Vector3 tangent = GetFirstDerivative(m_points[k], m_points[k + 1], m_points[k + 2], m_points[k + 3], s);
        // The difference of two transformed points drops the translation, which a direction must
        // not carry.
        return m_isInWorldSpace ? Transform.TransformPoint(tangent) - Transform.TransformPoint(Vector3.Zero) : tangent;
    }

    private void Segment(float t, bool distributedEvaluation, out int k, out float s)
    {
        int curves = CurveCount;
        if (t >= 1f)
        {
            k = m_points.Count - 4;
            s = 1f;
        }
        else
        {
            float mapped = distributedEvaluation ? Distribute(t, curves) : t;
            float c = Math.Clamp(mapped, 0f, 1f);
            // With three curves, t = 0.5 gives x = 1.5: the second curve, starting at point 3, at
            // s = 0.5.
            float x = c * curves;
            int i = (int)x;
            // Distribution can map a t below 1 to 1, where i would select a curve past the last
            // one; the end of the path is used instead.
            if (i >= curves)
            {
                k = m_points.Count - 4;
                s = 1f;
            }
            else
            {
                k = i * 3;
                s = x - i;
            }
        }
    }

    /// <summary>
    /// Finds the curve in which the share t of the length falls, and maps it into that curve's
    /// equal slot of 1 ÷ curves. With shares 0.75 and 0.25, t = 0.375 gives 0.25, half-way through
    /// the first curve, and t = 0.875 gives 0.5 + 0.5 × (0.125 ÷ 0.25) = 0.75. This evens out speed
    /// between curves, not within one. It needs the array that Awake fills.
    /// </summary>
    private float Distribute(float t, int curves)
    {
        float[] d = m_segmentDistribution;
        float b = 1f / curves;
        if (!(d[0] < t))
        {
            return b * (t / d[0]);
        }

        float previous = d[0];
        for (int i = 1; i < d.Length; i++)
        {
            if (!(previous + d[i] < t))
            {
                return (b * i) + (b * ((t - previous) / d[i]));
            }

            previous += d[i];
        }

        // Reached when the shares add up to less than t, as rounding can cause.
        return 1f;
    }

    /// <summary>The derivative of the path, always undistributed and never turned into world space.</summary>
    public Vector3 GetVelocity(float t)
    {
        int k;
        float s;
        int curves = CurveCount;
        if (t >= 1f)
        {
            k = m_points.Count - 4;
            s = 1f;
        }
        else
        {
            float c = Math.Clamp(t, 0f, 1f);
            float x = c * curves;
            int i = (int)x;
            k = i * 3;
            s = x - i;
        }

        return GetFirstDerivative(m_points[k], m_points[k + 1], m_points[k + 2], m_points[k + 3], s) - Transform.LocalPosition;
    }

    /// <summary>Inserts a knot half-way between knots point − 1 and point, its handles one unit either side along x.</summary>
    public void AddPointAtIndex(int point)
    {
        int k = point * 3;
        // Knot 0 has no knot before it to average with, and an index past the end has no knot at
        // all.
        if (point == 0 || k > m_points.Count)
        {
            return;
        }

        Vector3 mid = (m_points[k] + m_points[k - 3]) / 2f;
        // Inserting at the same index in reverse order leaves handle, knot, handle. On the default
        // path, with x at 1, 2, 3 and 4, point 1 gives 1, 2, 1.5, 2.5, 3.5, 3, 4.
        m_points.Insert(k - 1, mid + new Vector3(1f, 0f, 0f));
        m_points.Insert(k - 1, mid);
        m_points.Insert(k - 1, mid - new Vector3(1f, 0f, 0f));

        // The modes grow with the knots; otherwise the (index + 1) / 3 lookup would run off the
        // array for the last knot.
        var modes = new BezierControlPointMode[m_modes.Length + 1];
        Array.Copy(m_modes, modes, m_modes.Length);
        modes[^1] = modes[^2];
        m_modes = modes;
        EnforceMode(m_points.Count - 4);

        if (m_loop)
        {
            m_points[m_points.Count - 1] = m_points[0];
            m_modes[m_modes.Length - 1] = m_modes[0];
            EnforceMode(0);
        }
    }

    /// <summary>Chord length between two parameters, undistributed and in local space; about 1 ÷ step chords whatever the interval.</summary>
    public float GetLengthApproximately(float startNormalizedT, float endNormalizedT, float accuracy = DEFAULT_LENGTH_ACCURACY)
    {
        // The bounds may come in either order and are cut to the range 0 to 1.
        float lo = MathF.Max(MathF.Min(startNormalizedT, endNormalizedT), 0f);
        float hi = MathF.Min(MathF.Max(startNormalizedT, endNormalizedT), 1f);
        float step = AccuracyToStepSize(accuracy);
        // Accuracy 50 gives step 0.02, so the interval 0 to 0.5 is walked in steps of 0.01. Equal
        // bounds skip the loop and give length 0.
        float dt = (hi - lo) * step;
        Vector3 previous = GetPointInternal(lo, false);
        float sum = 0f;
        float u = dt + lo;
        while (u < hi)
        {
            Vector3 p = GetPointInternal(u, false);
            sum += Distance(p, previous);
            previous = p;
            float next = dt + u;
            // An interval too narrow for the step to move u would never finish; its chords add nothing more.
            if (next == u)
            {
                break;
            }

            u = next;
        }

        return sum + Distance(previous, GetPointInternal(hi, false));
    }

    /// <summary>The sampled point nearest worldPos; the end t = 1 is normally not among the samples.</summary>
    public Vector3 FindClosestPoint(Vector3 worldPos, out float normalizedT, float accuracy = DEFAULT_CLOSEST_ACCURACY)
    {
        // Compared with GetPoint, so worldPos must be in the space GetPoint answers in, which is
        // the world only when m_isInWorldSpace is set. The -1 stays if no sample has a finite
        // distance.
        normalizedT = -1f;
        Vector3 best = Vector3.Zero;
        float step = AccuracyToStepSize(accuracy);
        float min = float.PositiveInfinity;
        float u = 0f;
        do
        {
            Vector3 p = GetPoint(u);
            Vector3 offset = worldPos - p;
            float e = (offset.X * offset.X) + (offset.Y * offset.Y) + (offset.Z * offset.Z);
            // Squared distances order the same way as real ones and save the root. The strict
            // comparison keeps the earliest of equally near samples.
            if (e < min)
            {
                min = e;
                normalizedT = u;
                best = p;
            }

            u = step + u;
        }
        while (u < 1f);

        return best;
    }

    /// <summary>
    /// Fills in the default path only when there are no points, so an edited path survives the
    /// call.
    /// </summary>
    public void InitSpline()
    {
        if (m_points is null || m_points.Count == 0)
        {
            Reset();
        }
    }

    /// <summary>
    /// Replaces the points and modes together, as their counts must match. The loop flag, the other
    /// settings and the measured distribution stay as they were.
    /// </summary>
    public void Reset()
    {
        m_points = [new Vector3(1f, 0f, 0f), new Vector3(2f, 0f, 0f), new Vector3(3f, 0f, 0f), new Vector3(4f, 0f, 0f)];
        m_modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
    }

    private void CalculateDistribution()
    {
        int curves = CurveCount;
        m_segmentDistribution = new float[curves];
        // The whole path gets about 100 chords in all, while each curve below gets about 100 of
        // its own, so the shares add up to roughly 1 rather than exactly.
        float total = GetLengthApproximately(0f, 1f, DISTRIBUTION_ACCURACY);
        float b = 1f / curves;
        for (int i = 0; i < curves; i++)
        {
            m_segmentDistribution[i] = GetLengthApproximately(b * i, b * (i + 1), DISTRIBUTION_ACCURACY) / total;
        }
    }

    private void EnforceMode(int index)
    {
        int modeIndex = (index + 1) / 3;
        BezierControlPointMode mode = m_modes[modeIndex];
        // Free ties the handles to nothing, and an end knot of an open path has only one handle,
        // so there is no second one to bring into line.
        if (mode == BezierControlPointMode.Free || (!m_loop && (modeIndex == 0 || modeIndex == m_modes.Length - 1)))
        {
            return;
        }

        int count = m_points.Count;
        int middle = modeIndex * 3;
        int fixedIndex;
        int enforcedIndex;
        // The handle on the edited side stays and the opposite one follows: editing point 4 keeps
        // 4 and moves 2, while editing point 2 or knot 3 keeps 2 and moves 4. On a closed path the
        // neighbours wrap to point 1 or the last but one, stepping over the duplicate knot.
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            if (fixedIndex < 0)
            {
                fixedIndex = count - 2;
            }

            enforcedIndex = middle + 1;
            if (enforcedIndex >= count)
            {
                enforcedIndex = 1;
            }
        }
        else
        {
            fixedIndex = middle + 1;
            if (fixedIndex >= count)
            {
                fixedIndex = 1;
            }

            enforcedIndex = middle - 1;
            if (enforcedIndex < 0)
            {
                enforcedIndex = count - 2;
            }
        }

        Vector3 middlePoint = m_points[middle];
        Vector3 tangent = middlePoint - m_points[fixedIndex];
        // Mirrored copies direction and length: knot (3, 0, 0) with fixed handle (4, 1, 0) puts
        // the other at (2, -1, 0). Aligned copies only the direction and keeps the moved handle's
        // own distance from the knot.
        if (mode == BezierControlPointMode.Aligned)
        {
            tangent = Normalized(tangent) * Distance(middlePoint, m_points[enforcedIndex]);
        }

        m_points[enforcedIndex] = middlePoint + tangent;
    }

    internal static float AccuracyToStepSize(float accuracy)
    {
        // The negated test catches NaN along with zero and negative values.
        if (!(accuracy > 0f))
        {
            return 0.2f;
        }

        // Accuracy 50 gives 0.02; values below 5 stay at 0.2 and values above 1000 at 0.001, which
        // bounds the number of samples.
        return Math.Clamp(1f / accuracy, 0.001f, 0.2f);
    }

    private static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        float u = 1f - c;
        // The four weights add up to 1, so the point is a weighted mean: at t = 0.5 they are
        // 0.125, 0.375, 0.375 and 0.125.
        float w0 = u * u * u;
        float w1 = c * (u * (u * 3f));
        float w2 = c * (c * (u * 3f));
        float w3 = c * c * c;
        return (w0 * p0) + (w1 * p1) + (w2 * p2) + (w3 * p3);
    }

    private static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        float u = 1f - c;
        // The rate is per unit of this one curve's parameter, not of the whole path's. Points
        // spaced evenly one unit apart give length 3 throughout.
        return ((u * (u * 3f)) * (p1 - p0)) + ((c * (u * 6f)) * (p2 - p1)) + ((c * (c * 3f)) * (p3 - p2));
    }

    internal static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float c = Math.Clamp(t, 0f, 1f);
        float u = 1f - c;
        // The quadratic weights at t = 0.5 are 0.25, 0.5 and 0.25.
        return ((u * u) * p0) + ((c * (u + u)) * p1) + ((c * c) * p2);
    }

    internal static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, float t) =>
        (((1f - t) + (1f - t)) * (p1 - p0)) + ((t + t) * (p2 - p1));

    // Summed x, y, z in that order, so lengths do not depend on how the vector unit adds lanes.
    private static float Distance(Vector3 a, Vector3 b)
    {
        float x = a.X - b.X;
        float y = a.Y - b.Y;
        float z = a.Z - b.Z;
        return MathF.Sqrt((x * x) + (y * y) + (z * z));
    }

    private static Vector3 Normalized(Vector3 v)
    {
        float length = MathF.Sqrt((v.X * v.X) + (v.Y * v.Y) + (v.Z * v.Z));
        // A vector too short to have a dependable direction becomes zero instead of being divided
        // by almost nothing; EnforceMode then places an aligned handle on its knot.
        return length > 1e-5f ? new Vector3(v.X / length, v.Y / length, v.Z / length) : Vector3.Zero;
    }
}
