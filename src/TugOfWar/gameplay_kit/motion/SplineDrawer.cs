/*
 * Draws a spline by sampling it into the points of a LineRenderer. Start obtains that renderer,
 * from a copy of the template or on a new child object, and Sample fills it. FixedUpdate then
 * resamples into the same renderer and list, so the line can follow a changing spline.
 */
using System.Runtime.InteropServices;
using Platform.Diagnostics;
using Platform.Rendering;

namespace TBGameplay;

/// <summary>Shows a spline in the running game as a polyline, optionally rebuilt every physics step.</summary>
public sealed class SplineDrawer : Behaviour
{
    internal bool m_updateInRealtime;
    internal Spline? m_spline;
    internal Template? m_lineRenderTemplate;
    internal Material? m_lineMat;
    internal AnimationCurve? m_lineCurve;
    /// <summary>
    /// Steps along the path: 100 gives points 0.01 apart, while 2.5 gives t = 0, 0.4 and 0.8,
    /// stopping short of 1.
    /// </summary>
    internal float m_accuracy = 100f;

    private LineRenderer? m_lr;
    private readonly List<Vector3> m_samples = [];

    public LineRenderer? LineRender => m_lr;

    protected override void Start()
    {
        if (m_spline is null)
        {
            Log.Error("Spline is null", this);
            return;
        }

        // A template keeps its own look; m_lineMat and m_lineCurve apply only to the line built
        // below.
        if (m_lineRenderTemplate is not null)
        {
            SceneObject copy = EngineObject.Instantiate(m_lineRenderTemplate, Transform);
            m_lr = copy.GetComponent<LineRenderer>();
            if (m_lr is not null)
            {
                Sample(m_lr, m_spline);
            }

            return;
        }

        var child = new SceneObject("LineRender");
        child.Transform.SetParent(Transform, false);
        m_lr = child.AddComponent<LineRenderer>();
        Sample(m_lr, m_spline);
        if (m_lineMat is not null)
        {
            m_lr.Material = m_lineMat;
        }

        if (m_lineCurve is not null)
        {
            m_lr.WidthCurve = m_lineCurve;
        }
    }

    protected override void FixedUpdate()
    {
        // m_lr stays null if Start found no spline, so one assigned later is not drawn.
        if (m_updateInRealtime && m_lr is not null && m_spline is not null)
        {
            Sample(m_lr, m_spline);
        }
    }

    // ⌊accuracy⌋ + 1 samples at t = 0, 1/a, 2/a, ... accumulated by addition.
    private void Sample(LineRenderer line, Spline spline)
    {
        m_samples.Clear();
        float accuracy = m_accuracy;
        // A negative accuracy empties the line; 0 gives one point, as the body runs before the
        // test.
        if (!(accuracy < 0f))
        {
            float step = 1f / accuracy;
            float t = 0f;
            int k = 0;
            do
            {
                m_samples.Add(spline.GetPoint(t));
                k++;
                t = step + t;
            }
            while (k <= accuracy);
        }

        line.PositionCount = m_samples.Count;
        line.SetPositions(CollectionsMarshal.AsSpan(m_samples));
    }
}
