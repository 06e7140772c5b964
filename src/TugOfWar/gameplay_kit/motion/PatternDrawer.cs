/*
 * Hands the two end points of each matching movement to a line renderer placed under this object,
 * once, in Start. End points changed later are not followed. A template, when set, supplies the
 * renderer and its looks; otherwise a bare child is built and given the material and the width
 * curve.
 */
using Platform.Rendering;

namespace TBGameplay;

/// <summary>Draws a straight guide line for every position movement on its object.</summary>
public sealed class PatternDrawer : Behaviour
{
    internal Template? m_lineRenderTemplate;
    internal Material? m_lineMat;
    internal AnimationCurve? m_lineCurve;

    protected override void Start()
    {
        var movements = SceneObject.GetComponents<PatternMovement>();
        // Allocated outside the loop, because stackalloc inside it would take more stack for each
        // movement until Start returns.
        Span<Vector3> ends = stackalloc Vector3[2];
        for (int i = 0; i < movements.Count; i++)
        {
            PatternMovement movement = movements[i];
            if (movement.PatternType != PatternMovement.TYPE.POSITION)
            {
                continue;
            }

            ends[0] = movement.Initial;
            ends[1] = movement.End;
            if (m_lineRenderTemplate is not null)
            {
                SceneObject copy = EngineObject.Instantiate(m_lineRenderTemplate, Transform);
                LineRenderer? line = copy.GetComponent<LineRenderer>();
                // A template without a LineRenderer still leaves its copy under this object, with
                // no points set.
                if (line is not null)
                {
                    line.PositionCount = 2;
                    line.SetPositions(ends);
                }
            }
            else
            {
                var child = new SceneObject("LineRender");
                child.Transform.SetParent(Transform, false);
                LineRenderer line = child.AddComponent<LineRenderer>();
                line.PositionCount = 2;
                line.SetPositions(ends);
                if (m_lineMat is not null)
                {
                    line.Material = m_lineMat;
                }

                if (m_lineCurve is not null)
                {
                    line.WidthCurve = m_lineCurve;
                }
            }
        }
    }
}
